namespace Talvero.Engine;

/// <summary>The parts of a panel made by <see cref="UiFactory.Dialog"/>.</summary>
public sealed class UiDialog
{
    internal UiDialog(SceneObject root, Image backdrop, Image panel, Text title, Text? message, Button? primary, Button[] secondary)
    {
        Root = root;
        Backdrop = backdrop;
        Panel = panel;
        Title = title;
        Message = message;
        Primary = primary;
        Secondary = secondary;
    }

    /// <summary>The dimmed full-screen backdrop; show and hide the panel with Root.SetActive.</summary>
    public SceneObject Root { get; }
    public Image Backdrop { get; }
    public Image Panel { get; }
    public Text Title { get; }
    public Text? Message { get; }
    public Button? Primary { get; }
    public Button[] Secondary { get; }
    public SceneObject PanelObject => Panel.Object;
}

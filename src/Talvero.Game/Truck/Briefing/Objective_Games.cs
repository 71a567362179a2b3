using Talvero.Engine;

namespace Talvero.Game;

/// <summary>A caption that types itself into the text on its object, from empty to full.</summary>
public sealed class Objective_Games : Component
{
    public float delay = 0.1f;
    public string fullText = "";
    public string currentText = "";

    protected override void Start() => StartSequence(Type());

    IEnumerator<Wait> Type()
    {
        var text = GetComponent<Text>();
        for (int n = 0; n <= fullText.Length; n++)
        {
            currentText = fullText[..n];
            if (text != null) text.Content = currentText;
            yield return Wait.Seconds(delay);
        }
    }

    /// <summary>Animation event: the caption has had its time.</summary>
    public void wait() => Object.SetActive(false);
}

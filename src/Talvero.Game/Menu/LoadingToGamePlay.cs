using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The showroom's loading panel: loads the truck mission in the background while its bar
/// fills at a fixed rate, and lets the scene in only once the bar is full and the load ready.
/// </summary>
public sealed class LoadingToGamePlay : Component
{
    public const float FillPerFrame = 0.009f;

    public SceneObject? loadingBar;
    public Text? loadingText;
    /// <summary>The scene brought in; the truck mission unless the scene content says otherwise.</summary>
    public string SceneName = SceneNames.TruckMission;
    SceneLoadOperation? _load;
    int _shownPercent = -1;

    protected override void Start() => StartSequence(LoadScene());

    public IEnumerator<Wait> LoadScene()
    {
        yield return Wait.Frame;
        _load = World.Loader.LoadSceneInBackground(SceneName);
        if (_load == null)
        {
            Log.Write($"Loading panel: \"{SceneName}\" cannot be loaded; the panel stays up.");
            yield break;
        }
        _load.AllowActivation = false;
        var bar = loadingBar?.GetComponent<Image>();
        while (!_load.IsDone)
        {
            float fill = 1f;
            if (bar != null)
            {
                bar.FillAmount += FillPerFrame;
                fill = bar.FillAmount;
            }
            ShowPercent(fill);
            if (_load.Progress >= 0.9f && fill == 1f) _load.AllowActivation = true;
            yield return Wait.Frame;
        }
        StopAllSequences();
    }

    void ShowPercent(float fill)
    {
        int percent = (int)MathF.Round(fill * 100f, MidpointRounding.AwayFromZero);
        if (percent == _shownPercent || loadingText == null) return;
        _shownPercent = percent;
        loadingText.Content = Percent.Label(50, percent);
    }
}

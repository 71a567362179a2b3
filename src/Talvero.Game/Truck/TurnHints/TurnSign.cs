/*
 * Polls the voices' audio sources each frame; one going from silent to playing shows its arrow and
 * restarts the countdown that later hides the display.
 */
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Shows which way to turn for a few seconds whenever a turn-hint voice starts.</summary>
public sealed class TurnSign : Component
{
    public const float Seconds = 3f;
    public List<SceneObject?> Voices = new();
    public SceneObject? Display;
    public SceneObject? Left;
    public SceneObject? Right;
    public Text? Label;

    readonly bool[] _was = new bool[2];
    /// <summary>
    /// Seconds the display has left, not a direction; zero or less means no countdown is running.
    /// </summary>
    float _left;

    protected override void FrameTick()
    {
        for (int v = 0; v < 2 && v < Voices.Count; v++)
        {
            bool playing = Voices[v]?.GetComponent<AudioSource>()?.IsPlaying ?? false;
            // Only the start counts, so a voice outlasting the 3 seconds cannot hold the sign up;
            // if both start in one frame, right wins.
            if (playing && !_was[v]) Show(v == 1);
            _was[v] = playing;
        }
        if (_left <= 0f) return;
        _left -= World.Clock.DeltaTime;
        if (_left <= 0f) Display?.SetActive(false);
    }

    void Show(bool right)
    {
        Left?.SetActive(!right);
        Right?.SetActive(right);
        if (Label != null) Label.Content = right ? "TURN RIGHT" : "TURN LEFT";
        Display?.SetActive(true);
        _left = Seconds;
    }
}

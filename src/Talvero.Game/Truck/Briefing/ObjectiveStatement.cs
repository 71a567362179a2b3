using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The objective briefing: opens its panel and types the level's sentence letter by letter,
/// then offers its button. Skipping once in a run types the next sentence and leaves every
/// later briefing of the run untyped.
/// </summary>
public sealed class ObjectiveStatement : Component
{
    static readonly WorldSlot<ObjectiveStatement> _instance = new();
    public static ObjectiveStatement? instance { get => _instance.Value; set => _instance.Value = value; }

    /// <summary>Skips used in this run of the game; never reset. Kept by the running world.</summary>
    static readonly WorldSlot<int> _iSlot = new();
    public static int i { get => _iSlot.Value; set => _iSlot.Value = value; }

    public Text? ObjectiveTxt;
    /// <summary>One objective per level index.</summary>
    public List<string> sentences = new();
    public int index;
    public float TypingSpeed = 0.035f;
    public SceneObject? nextBtn;
    public SceneObject? ObjectivePanel;
    public SceneObject? controlpanel;
    public SceneObject? tutorialpanel;

    Sequence? _typing;

    int LevelIndex => UiManager.instance?.LevelIndex ?? World.Settings.GetInt(PrefKeys.SelectedLevelIndex);

    /// <summary>True once the player has closed the briefing.</summary>
    public bool Closed { get; private set; }

    /// <summary>True from the moment the briefing is enabled until the player closes it.</summary>
    public bool Showing => Enabled && !Closed;

    /// <summary>True while a sentence is being typed.</summary>
    public bool IsTyping => _typing is { IsDone: false };

    protected override void OnCreated() => _instance.Value = this;

    protected override void Start()
    {
        nextBtn?.SetActive(false);
        index = LevelIndex;
        OnPanelOn();
    }

    public void OnPanelOn()
    {
        ObjectivePanel?.SetActive(true);
        Invoke(StartConversation, 1f);
    }

    public void StartConversation()
    {
        // a sentence still typing stops, so two never interleave in the text
        StopSequence(_typing);
        _typing = StartSequence(TypeSentence());
    }

    IEnumerator<Wait> TypeSentence()
    {
        var sound = ObjectivePanel?.GetComponent<AudioSource>();
        sound?.Play();
        if (i % 2 == 1)
        {
            sound?.Stop();
            nextBtn?.SetActive(true);
            yield break;
        }
        if (index < 0 || index >= sentences.Count)
        {
            Log.Write($"The briefing has no sentence {index} (it holds {sentences.Count}); nothing is typed.");
            sound?.Stop();
            nextBtn?.SetActive(true);
            yield break;
        }
        foreach (char c in sentences[index])
        {
            if (ObjectiveTxt != null) ObjectiveTxt.Content += c;
            yield return Wait.Seconds(TypingSpeed);
        }
        sound?.Stop();
        nextBtn?.SetActive(true);
    }

    public void skip()
    {
        if (i % 2 == 1) return;
        // the first sentence may not have begun yet: begin with the new one only
        CancelInvoke(StartConversation);
        if (index < sentences.Count - 1)
        {
            index++;
            if (ObjectiveTxt != null) ObjectiveTxt.Content = "";
            StartConversation();
        }
        else if (ObjectiveTxt != null) ObjectiveTxt.Content = "";
        i++;
    }

    public void offPanal()
    {
        Closed = true;
        ObjectivePanel?.SetActive(false);
        if (LevelIndex == 0)
        {
            controlpanel?.SetActive(true);
            tutorialpanel?.SetActive(true);
        }
        GameController.instance?.CarController?.SetActive(true);
        UiManager.instance?.ControlPanel?.SetActive(true);
    }
}

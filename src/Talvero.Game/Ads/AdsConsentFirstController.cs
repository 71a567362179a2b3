using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The first-run screen: the advertising-consent notice (unticked and ticked panels) until OK,
/// then the splash; 12 s later an app-open ad is asked for and 1 s after that the main menu
/// loads. The pictures are read at run time from the streaming-assets folder, named by the
/// stored "GameId", so each build can carry its own.
/// </summary>
public sealed class AdsConsentFirstController : Component
{
    public const string UntickedFile = "ConsentS1.jpg";
    public const string TickedFile = "ConsentS2.jpg";
    public const string SplashFile = "UserSplash.jpg";
    public const float HandOverWait = 12f;
    public const float AfterAppOpenWait = 1f;

    public IAdMediation? mediation;
    public SceneObject? consentad_untickpanel;
    public SceneObject? consenttad_tickpanel;
    public SceneObject? UserSplash;
    public string PrivacyLink = ConfiguredAddress.DefaultPrivacy;
    /// <summary>The developer's page in the app store, opened by MoreApps.</summary>
    public string MoreAppsLink = ConfiguredAddress.DefaultDeveloperPage;
    public string imagePath1 = "";
    public string imagePath2 = "";

    /// <summary>
    /// True from a start that asks for consent until OK. A withdrawal on the splash stores the
    /// choice for the next start and leaves this false, so the notice does not return in this run.
    /// </summary>
    public bool NoticeOpen { get; private set; }

    protected override void Start()
    {
        mediation = MediationSeam.Find(World);
        if (World.Settings.GetInt(PrefKeys.ConsentAd) != 0)
        {
            consentad_untickpanel?.SetActive(false);
            LoadPicture(SplashFile, UserSplash);
            StartSequence(WaitForMainMenu());
        }
        else
        {
            NoticeOpen = true;
            LoadPicture(SplashFile, UserSplash);
            UserSplash?.SetActive(false);
            imagePath1 = LoadPicture(UntickedFile, consentad_untickpanel);
            imagePath2 = LoadPicture(TickedFile, consenttad_tickpanel);
        }
        World.Clock.TimeScale = 1f;
    }

    /// <summary>The name read for a picture: the stored "GameId" followed by the file name.</summary>
    public string PicturePath(string file) => World.Settings.GetString(PrefKeys.GameId) + file;

    string LoadPicture(string file, SceneObject? target)
    {
        string path = PicturePath(file);
        StartSequence(LoadImage(path, file, target));
        return path;
    }

    IEnumerator<Wait> LoadImage(string path, string file, SceneObject? target)
    {
        // the reader refuses a name that would leave the streaming-assets folder
        var request = World.StreamingAssets.ReadFile(path);
        while (!request.IsDone) yield return Wait.Frame;
        if (request.Result != WebRequestResult.Success)
        {
            Log.Write("filenotfound " + request.Error);
            yield break;
        }
        var texture = Texture.Decode(request.Bytes, path);
        if (texture == null)
        {
            Log.Write("filenotfound " + path + " is not a picture");
            yield break;
        }
        var image = target?.GetComponent<Image>();
        if (image != null)
        {
            image.Enabled = true;
            image.Sprite = new Sprite(texture, 0, 0, texture.Width, texture.Height, 0.5f, 0.5f, 128f);
        }
        if (file == UntickedFile && NoticeOpen)
            consentad_untickpanel?.SetActive(true);
    }

    IEnumerator<Wait> WaitForMainMenu()
    {
        yield return Wait.Seconds(HandOverWait);
        if (mediation != null && MediationSeam.Online(World)) mediation.ShowAppOpen();
        yield return Wait.Seconds(AfterAppOpenWait);
        World.Loader.LoadScene(SceneNames.MainMenuIndex);
    }

    public void On_tickbutton()
    {
        consenttad_tickpanel?.SetActive(true);
        consentad_untickpanel?.SetActive(false);
    }

    public void On_Untickbutton()
    {
        consenttad_tickpanel?.SetActive(false);
        consentad_untickpanel?.SetActive(true);
    }

    public void Okbutton()
    {
        NoticeOpen = false;
        UserSplash?.SetActive(true);
        consentad_untickpanel?.SetActive(false);
        consenttad_tickpanel?.SetActive(false);
        World.Settings.SetInt(PrefKeys.ConsentAd, 1);
        StartSequence(WaitForMainMenu());
    }

    public void On_withdraw() => World.Settings.SetInt(PrefKeys.ConsentAd, 0);

    public void On_consentokMainbutton() => World.Settings.SetInt(PrefKeys.ConsentAd, 1);

    public void PrivacyOpen() => ConfiguredAddress.Open(World, nameof(PrivacyLink), PrivacyLink);

    public void MoreApps()
    {
        if (MediationSeam.Online(World)) ConfiguredAddress.Open(World, nameof(MoreAppsLink), MoreAppsLink);
    }
}

/*
 * Works around one index, c_no, which picks the model, its price, its specification sheet and its
 * ownership record. TankerSpwan opens the showroom at index 0 and the browse buttons swap the
 * model; both end in CarCheck, which sets the buttons and panels from ownership. A tanker becomes
 * owned through buy_Cars, which takes coins, or through AfterWatchVideo, which TruckUnlock calls
 * as its reward. Cars_Selected stores the choice and shows Loading, and LoadScene starts the
 * mission.
 */
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The tanker showroom, opened once a truck is selected: browse, buy, unlock and select a
/// tanker; selecting one opens the loading panel into the mission.
/// </summary>
public sealed class TankerSelection : Component
{
    public const float LowCashTime = 3f;

    static readonly WorldSlot<TankerSelection> _instance = new();

    public static TankerSelection? Instance
    {
        get => LiveSlot.Of(_instance.Value);
        set => _instance.Value = value;
    }

    public Template[] Tanker_Model = Array.Empty<Template>();
    public SceneObject[] Specifications = Array.Empty<SceneObject>();
    public int[] prices = Array.Empty<int>();
    public int c_no;
    public SceneObject? CarSpwan;
    public SceneObject? MyTanker;
    public SceneObject? CarsBuy, PriceBar, LockImage, WatchVideoButton, TruckShopPanel;
    public SceneObject? Selectbtn;
    public SceneObject? LowCashText;
    public Text? cash, CashRequired;
    public SceneObject? TrcukPanel, TankerPanel;
    public SceneObject? Loading;
    public SceneObject? TruckCamera, TankerCamera;
    public SceneObject? TankerOrginalPostion, TruckOrginalPostion;

    protected override void Start()
    {
        Instance = this;
        World.Clock.TimeScale = 1f;
    }

    public void TankerSpwan()
    {
        MoveTo(TankerCamera, TankerOrginalPostion);
        TruckCamera?.SetActive(false);
        TankerCamera?.SetActive(true);
        c_no = 0;
        if (cash != null) cash.Content = ShowroomStock.Cash(World);
        MyTanker = ShowroomStock.Spawn(World, Tanker_Model, 0, CarSpwan);
        ShowroomStock.ShowOnly(Specifications, c_no);
        CarCheck();
    }

    static void MoveTo(SceneObject? camera, SceneObject? place)
    {
        // Without both objects the camera keeps its present position and rotation.
        if (camera == null || place == null) return;
        camera.Transform.Position = place.Transform.Position;
        camera.Transform.Rotation = place.Transform.Rotation;
    }

    public void NextModleBtn() => Browse(ShowroomStock.Next(c_no, Tanker_Model.Length));

    public void PreviousModleBtn() => Browse(ShowroomStock.Previous(c_no, Tanker_Model.Length));

    void Browse(int to)
    {
        // The old model goes before MyTanker is overwritten; afterwards nothing here would refer
        // to it and it would stay in the scene.
        MyTanker?.Destroy();
        c_no = to;
        MyTanker = ShowroomStock.Spawn(World, Tanker_Model, c_no, CarSpwan);
        ShowroomStock.ShowOnly(Specifications, c_no);
        CarCheck();
    }

    public void CarCheck()
    {
        // The price is written for either case; the owned branch below replaces it with 0.
        if (CashRequired != null) CashRequired.Content = MenuAnalytics.Number(ShowroomStock.Price(prices, c_no));
        if (!ShowroomStock.IsOwned(World, true, c_no))
        {
            CarsBuy?.SetActive(true);
            Selectbtn?.SetActive(false);
            WatchVideoButton?.SetActive(true);
            LockImage?.SetActive(true);
            TruckShopPanel?.SetActive(true);
            var offer = TruckUnlock.ins;
            // TruckUnlock.GiveReward chooses the showroom by this string, so it must name the
            // tanker before the video's reward arrives.
            if (offer != null) offer.RewardType = TruckUnlock.TankerReward;
            PriceBar?.SetActive(true);
        }
        else
        {
            CarsBuy?.SetActive(false);
            PriceBar?.SetActive(false);
            Selectbtn?.SetActive(true);
            WatchVideoButton?.SetActive(false);
            TruckShopPanel?.SetActive(false);
            LockImage?.SetActive(false);
            if (CashRequired != null) CashRequired.Content = "0";
        }
    }

    /// <summary>
    /// Coins equal to the price are enough: 500 coins at a price of 500 leave 0, while 499 only
    /// show the low-cash text for 3 seconds.
    /// </summary>
    public void buy_Cars()
    {
        int coins = World.Settings.GetInt(PrefKeys.Coins);
        int price = ShowroomStock.Price(prices, c_no);
        if (coins < price)
        {
            LowCashText?.SetActive(true);
            Invoke(textoff, LowCashTime);
            return;
        }
        World.Settings.SetInt(PrefKeys.Coins, coins - price);
        if (cash != null) cash.Content = ShowroomStock.Cash(World);
        ShowroomStock.MarkOwned(World, true, c_no);
        // Ownership has just changed, so the buy controls give way to the select button.
        CarCheck();
    }

    public void AfterWatchVideo()
    {
        ShowroomStock.MarkOwned(World, true, c_no);
        CarCheck();
    }

    /// <summary>
    /// Ownership is not tested here; CarCheck keeps Selectbtn hidden while the tanker on display is
    /// locked.
    /// </summary>
    public void Cars_Selected()
    {
        World.Settings.SetInt(PrefKeys.CurrentTanker, c_no);
        if (MenuAnalytics.Sender != null)
            MenuAnalytics.Report("Selected_Car_" + MenuAnalytics.Number(World.Settings.GetInt(PrefKeys.CurrentTanker)));
        Loading?.SetActive(true);
    }

    public void LoadScene()
    {
        World.Loader.LoadScene(SceneNames.TruckMission);
        Loading?.SetActive(false);
    }

    public void BackBt()
    {
        MoveTo(TruckCamera, TruckOrginalPostion);
        TankerCamera?.SetActive(false);
        TruckCamera?.SetActive(true);
        TankerPanel?.SetActive(false);
        TrcukPanel?.SetActive(true);
        // the free-unlock offer belongs to the tanker no longer shown
        TruckShopPanel?.SetActive(false);
        // TankerSpwan overwrites MyTanker without destroying it, so the model has to be removed on
        // the way out or a second visit would add another beside it.
        MyTanker?.Destroy();
        MyTanker = null;
    }

    public void textoff() => LowCashText?.SetActive(false);
}

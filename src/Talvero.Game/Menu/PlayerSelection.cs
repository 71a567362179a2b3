/*
 * Drives the truck showroom around c_no, the index of the truck on the stand. Activation and
 * Browse both spawn the model, show its specification panel and end in CarCheck, which sets the
 * buttons by ownership. Buying and the video reward mark the current truck as owned and run
 * CarCheck again. Selecting stores the index and switches to the tanker panel. Ownership, prices
 * and index wrapping come from ShowroomStock, and coins and the chosen truck are kept in
 * World.Settings.
 */
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The truck showroom: browse the eight trucks, buy a locked one with coins (or unlock it by a
/// video through the countdown offer), select an owned one and move on to the tanker showroom.
/// </summary>
public sealed class PlayerSelection : Component
{
    public const float LowCashTime = 3f;

    /// <summary>
    /// Start overwrites the slot, so the showroom started last is the one ins returns while it is
    /// live.
    /// </summary>
    static readonly WorldSlot<PlayerSelection> _ins = new();

    public static PlayerSelection? ins
    {
        get => LiveSlot.Of(_ins.Value);
        set => _ins.Value = value;
    }

    public Template[] Cars_Model = Array.Empty<Template>();
    public SceneObject[] Specifications = Array.Empty<SceneObject>();
    public int[] prices = Array.Empty<int>();
    public int c_no;
    public SceneObject? CarSpwan;
    /// <summary>
    /// The model now on the stand, or null when the index has no template; Browse destroys it
    /// before spawning the next.
    /// </summary>
    public SceneObject? MyTruck;
    public SceneObject? CarsBuy, PriceBar, LockImage, WatchVideoButton, TruckShopPanel;
    public SceneObject? Selectbtn;
    public SceneObject? LowCashText;
    public Text? cash, CashRequired;
    public SceneObject? TruckPanel, TankerPanel;

    protected override void Start()
    {
        ins = this;
        World.Clock.TimeScale = 1f;
    }

    protected override void OnActivated()
    {
        c_no = 0;
        if (cash != null) cash.Content = ShowroomStock.Cash(World);
        MyTruck = ShowroomStock.Spawn(World, Cars_Model, 0, CarSpwan);
        ShowroomStock.ShowOnly(Specifications, c_no);
        CarCheck();
    }

    public void NextModleBtn() => Browse(ShowroomStock.Next(c_no, Cars_Model.Length));

    public void PreviousModleBtn() => Browse(ShowroomStock.Previous(c_no, Cars_Model.Length));

    void Browse(int to)
    {
        // The old model goes before MyTruck is reassigned; otherwise its reference would be lost
        // and it would stay on the stand.
        MyTruck?.Destroy();
        c_no = to;
        MyTruck = ShowroomStock.Spawn(World, Cars_Model, c_no, CarSpwan);
        ShowroomStock.ShowOnly(Specifications, c_no);
        CarCheck();
    }

    /// <summary>
    /// Must run after each change of c_no or of ownership, since the price, buttons and lock are
    /// set only here.
    /// </summary>
    public void CarCheck()
    {
        if (CashRequired != null) CashRequired.Content = MenuAnalytics.Number(ShowroomStock.Price(prices, c_no));
        // The false argument picks the truck keys; true would read the tanker keys.
        if (!ShowroomStock.IsOwned(World, false, c_no))
        {
            CarsBuy?.SetActive(true);
            Selectbtn?.SetActive(false);
            WatchVideoButton?.SetActive(true);
            TruckShopPanel?.SetActive(true);
            var offer = TruckUnlock.ins;
            // Tells the unlock offer that a video watched now pays out a truck.
            if (offer != null) offer.RewardType = TruckUnlock.TruckReward;
            LockImage?.SetActive(true);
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
        }
    }

    public void buy_Cars()
    {
        int coins = World.Settings.GetInt(PrefKeys.Coins);
        int price = ShowroomStock.Price(prices, c_no);
        // Coins equal to the price are enough: 500 coins and a price of 500 leave 0. On a
        // shortfall nothing is stored, and the warning is hidden after LowCashTime seconds.
        if (coins < price)
        {
            LowCashText?.SetActive(true);
            Invoke(textoff, LowCashTime);
            return;
        }
        World.Settings.SetInt(PrefKeys.Coins, coins - price);
        if (cash != null) cash.Content = ShowroomStock.Cash(World);
        ShowroomStock.MarkOwned(World, false, c_no);
        CarCheck();
    }

    /// <summary>
    /// Unlocks whichever truck c_no points at when this is called, without touching the coins.
    /// </summary>
    public void AfterWatchVideo()
    {
        ShowroomStock.MarkOwned(World, false, c_no);
        CarCheck();
    }

    public void Cars_Selected()
    {
        // Later scenes can read the choice from this setting, as c_no returns to 0 on the next
        // activation.
        World.Settings.SetInt(PrefKeys.CurrentVehicle, c_no);
        if (MenuAnalytics.Sender != null)
            MenuAnalytics.Report("Selected_Car_" + MenuAnalytics.Number(World.Settings.GetInt(PrefKeys.CurrentVehicle)));
        TankerPanel?.SetActive(true);
        TruckPanel?.SetActive(false);
        TankerSelection.Instance?.TankerSpwan();
    }

    public void LoadScene()
    {
        World.Loader.LoadScene(SceneNames.TruckMission);
        TankerPanel?.SetActive(false);
    }

    public void BackBt() => World.Loader.LoadScene(SceneNames.MainMenuIndex);

    public void textoff() => LowCashText?.SetActive(false);
}

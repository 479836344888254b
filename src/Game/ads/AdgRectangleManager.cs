using Game.Core;
using Sdk;
using Sdk.Ads;

namespace Game.Ads;

/// <summary>
/// The second network's medium rectangle, for both placements: type 0 centred at the bottom, any other type
/// centred on the screen (traps). Its first ad is kept hidden; every hide loads the next one.
/// </summary>
public sealed class AdgRectangleManager : SingletonService<AdgRectangleManager>
{
    public string iOSAdgUnitId = "";
    public string AndroidAdgUnitId = "";

    /// <summary>The network has delivered its first ad; from then on a show shows instead of starting it again.</summary>
    public static bool adg_init_flag
    {
        get => Flag.Value;
        set => Flag.Value = value;
    }

    private sealed class InitFlag
    {
        public bool Value;
    }

    // Kept per game rather than per process, so that games side by side in one test run do not share it.
    private static InitFlag Flag => Engine.Core.GameRuntime.Current?.GetOrAddService(() => new InitFlag()) ?? new InitFlag();

    private ISecondRectangleNetwork? _network;

    private ISecondRectangleNetwork Network
    {
        get
        {
            if (_network != null) return _network;
            _network = SdkServices.Of(Rt).SecondRectangles;
            _network.AdReceived += ADGReceiveAd;
            _network.FailedToReceiveAd += ADGFailedToReceiveAd;
            _network.NeedConnection += ADGNeedConnection;
            return _network;
        }
    }

    public bool IsSetup { get; private set; }

    /// <summary>Where the network's ad is on screen now (trap or normal placement); null while none is up.</summary>
    public bool? ShowingTrap { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        var settings = AdvertisementData.Load(Rt);
        iOSAdgUnitId = settings.IOS.ADGENE_RECTANGLE;
        AndroidAdgUnitId = settings.ANDROID.ADGENE_RECTANGLE;
    }

    protected override void OnDestroyed()
    {
        if (_network == null) return;
        _network.AdReceived -= ADGReceiveAd;
        _network.FailedToReceiveAd -= ADGFailedToReceiveAd;
        _network.NeedConnection -= ADGNeedConnection;
    }

    public void SetupADG()
    {
        Rt.Log.Info("ADG SetupADGRectangle");
        Rt.Log.Info("ADG iOSAdgUnitId:" + (iOSAdgUnitId.Length > 0 ? "set" : "none"));
        Rt.Log.Info("ADG AndroidAdgUnitId:" + (AndroidAdgUnitId.Length > 0 ? "set" : "none"));
        Network.Configure(new SecondRectangleSettings
        {
            IosPlacementId = iOSAdgUnitId,
            AndroidPlacementId = AndroidAdgUnitId,
            AdType = "RECT",
            Margins = [0, 10, 0, -25],
            Horizontal = HorizontalAnchor.Center,
            Vertical = VerticalAnchor.Bottom,
        });
        Network.Initialize();
        IsSetup = true;
        HideADGRectangle();
    }

    public void ShowADGRectangle(int type)
    {
        // A network that was not set up at start never loads; a draw that picks it shows nothing.
        if (!IsSetup) return;
        Network.SetEasyPosition(true);
        Rt.Log.Info("ADG : ShowADGRectangle");
        if (type != 0)
        {
            Rt.Log.Info("ADG : ShowADGRectangle Trap");
            Network.Move(HorizontalAnchor.Center, VerticalAnchor.Center);
        }
        else
        {
            Rt.Log.Info("ADG : ShowADGRectangle Normal");
            Network.Move(HorizontalAnchor.Center, VerticalAnchor.Bottom);
        }
        // Before its first ad the network only loads: the arriving ad is put away at once, so nothing is up yet.
        if (adg_init_flag)
        {
            Network.Show();
            ShowingTrap = type != 0;
        }
        else Network.Initialize();
    }

    public void HideADGRectangle()
    {
        // A network that was never set up has nothing to hide or load.
        if (!IsSetup) return;
        ShowingTrap = null;
        Network.Hide();
        Network.Load();
    }

    public void ADGReceiveAd(string msg)
    {
        Rt.Log.Info("ADG : ADGReceiveAd msg = " + msg);
        if (adg_init_flag) return;
        adg_init_flag = true;
        HideADGRectangle();
    }

    public void ADGFailedToReceiveAd(string msg)
    {
        Rt.Log.Info("ADG : ADGFailedToReceiveAd msg = " + msg);
        Network.Load();
    }

    public void ADGNeedConnection(string msg)
    {
        Rt.Log.Info("ADG : ADGNeedConnection msg = " + msg);
        Network.Load();
    }

}

using Driftwell.Device.Mediation;
using Velmora.CrossPromo;
using Velmora.Utility;

namespace Kestrova.HyperCasual.Tests.ads;

/// <summary>
/// The facade's ad mechanisms over the real adapter on the real desktop mediation SDK, with the remote
/// values <c>remote</c> loaded and the cross-promotion side a <see cref="CrossPromoShelf"/>. The facade's
/// events are written down in order, each one with the frame it came in.
/// </summary>
internal sealed class MechanismRig : IDisposable
{
    private readonly ProviderRig _rig;

    public MechanismRig(IReadOnlyDictionary<string, string>? remote = null, AdProfile? profile = null, bool withProvider = true)
    {
        ThreadUtility.ResetForTests();
        ThreadUtility.SetMainThreadId();
        RemoteConfig.Loaded = remote ?? new Dictionary<string, string>();
        SdkServices.RemoteConfig = () => RemoteConfig;
        SdkServices.CrossPromo = () => Shelf;
        _rig = new ProviderRig(profile);
        Facade = TAMSU.Instance!;
        TAMSU.MarkInitializationComplete();
        Listen();
        if (!withProvider)
        {
            ListenToMechanisms();
            return;
        }
        _rig.Started();
        Facade.AdoptAdsProvider(_rig.Provider);
        Assert.True(_rig.Until("InterstitialCached"));
        Assert.True(_rig.Until("VideoCached"));
    }

    public TAMSU Facade { get; }

    public RecordingRemoteConfig RemoteConfig { get; } = new();

    public CrossPromoShelf Shelf { get; } = new();

    public ProviderRig Provider => _rig;

    public InterstitialMechanism Interstitials => Facade.Interstitials!;

    public RewardedMechanism Rewardeds => Facade.Rewardeds!;

    public BannerMechanism Banner => BannerMechanism.Instance!;

    public MediationModel Sdk => _rig.Sdk;

    /// <summary>The facade's events in order, with the frame each came in.</summary>
    public List<(string Name, int Frame)> Events { get; } = new();

    public int Frame { get; private set; }

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _rig.Frames(1);
            Frame++;
        }
    }

    public void RealSeconds(double seconds)
    {
        var until = _rig.Now + seconds;
        while (_rig.Now < until - 1e-4) Frames(1);
    }

    /// <summary>Closes the mediated full-screen ad on screen and runs frames until the next interstitial and video are loaded.</summary>
    public void CloseMediated()
    {
        RealSeconds(2.1);
        Sdk.Press(MediationModel.CloseControl);
        RealSeconds(1.5);
    }

    /// <summary>The latest cross-promotion ad handed out, as the device's web view answers it.</summary>
    public T Last<T>() where T : WebViewAd => Assert.IsType<T>(Shelf.Handed.Last(a => a is T));

    private void Listen()
    {
        void Add(string name) => Events.Add((name, Frame));
        TAMSU.InterstitialDisplayEvent += () => Add("InterstitialDisplay");
        TAMSU.InterstitialCloseEvent += () => Add("InterstitialClose");
        TAMSU.InterstitialFailEvent += () => Add("InterstitialFail");
        TAMSU.InterstitialClickEvent += () => Add("InterstitialClick");
        TAMSU.VideoDisplayEvent += () => Add("VideoDisplay");
        TAMSU.VideoSuccessEvent += () => Add("VideoSuccess");
        TAMSU.VideoCancelEvent += () => Add("VideoCancel");
        TAMSU.VideoFailEvent += () => Add("VideoFail");
        TAMSU.BannerDisplayEvent += () => Add("BannerDisplay");
    }

    // Before ads start the facade relays nothing: the mechanisms are heard directly.
    private void ListenToMechanisms()
    {
        void Add(string name) => Events.Add((name, Frame));
        Interstitials.InterstitialDisplayEvent += _ => Add("InterstitialDisplay");
        Interstitials.InterstitialCloseEvent += () => Add("InterstitialClose");
        Interstitials.InterstitialFailEvent += () => Add("InterstitialFail");
        Rewardeds.VideoDisplayEvent += _ => Add("VideoDisplay");
        Rewardeds.VideoSuccessEvent += () => Add("VideoSuccess");
        Rewardeds.VideoCanceledEvent += () => Add("VideoCancel");
        Rewardeds.VideoFailEvent += _ => Add("VideoFail");
    }

    public void Dispose()
    {
        _rig.Dispose();
        SdkServices.UseRegistered();
        ThreadUtility.ResetForTests();
        ClearEvents();
    }

    // The facade's events are static: a test's handlers must not outlive it.
    private static void ClearEvents() => TAMSU.ClearEventsForTests();
}

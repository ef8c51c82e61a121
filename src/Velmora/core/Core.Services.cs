/*
 * Declares the built-in services as static properties of Core, each typed by its interface and
 * paired with attributes that act as its set-up data. One attribute gives the configuration path
 * naming the implementing class and a fallback class; the other makes a failed initialisation fail
 * the whole start-up. Core's static constructor passes typeof(Core) to CoreInitializer, and the
 * properties are null until assigned, so callers must check.
 */
using Velmora;
using Velmora.Advertisements;
using Velmora.Assets;
using Velmora.Audio;
using Velmora.Data;
using Velmora.FilteredLoggerConfigurator;
using Velmora.Host;
using Velmora.Initialization;
using Velmora.Input;
using Velmora.Localization;
using Velmora.States;
using Velmora.UI;

public static partial class Core
{
    /// <summary>
    /// Must stay a const, since attribute arguments are compile-time constants, and keep its
    /// trailing slash, since key names are appended directly: "dataServiceType" becomes
    /// "servicesFacade/servicesConfig/dataServiceType".
    /// </summary>
    private const string ServicesConfigPath = "servicesFacade/servicesConfig/";

    /// <summary>
    /// The default class is a plain string, so the compiler won't catch a rename or namespace move
    /// that leaves it behind.
    /// </summary>
    [ServiceTypeKey(ServicesConfigPath + "dataServiceType", "Velmora.Data.DataService")]
    [ServiceInitializationConfiguration(true)]
    public static IDataService? Data { get; private set; }

    [ServiceTypeKey(ServicesConfigPath + "frameHostServiceType", "Velmora.Host.FrameHostService")]
    [ServiceInitializationConfiguration(true)]
    public static IFrameHostService? FrameHost { get; private set; }

    /// <summary>
    /// The key ends in "ModuleType", not "ServiceType"; configuration must spell it exactly so.
    /// </summary>
    [ServiceTypeKey(ServicesConfigPath + "activityModuleType", "Velmora.ActivityService")]
    [ServiceInitializationConfiguration(true)]
    public static IActivityService? Activity { get; private set; }

    [ServiceTypeKey(ServicesConfigPath + "stateServiceType", "Velmora.States.StateService")]
    [ServiceInitializationConfiguration(true)]
    public static IStateService? States { get; private set; }

    [ServiceTypeKey(ServicesConfigPath + "inputServiceType", "Velmora.Input.InputService")]
    [ServiceInitializationConfiguration(true)]
    public static IInputService? Input { get; private set; }

    [ServiceTypeKey(ServicesConfigPath + "assetsServiceType", "Velmora.Assets.AssetsService")]
    [ServiceInitializationConfiguration(true)]
    public static IAssetsService? Assets { get; private set; }

    [ServiceTypeKey(ServicesConfigPath + "advertsServiceType", "Velmora.Advertisements.AdvertsService")]
    [ServiceInitializationConfiguration(true)]
    public static IAdvertsService? Adverts { get; private set; }

    [ServiceTypeKey(ServicesConfigPath + "audioServiceType", "Velmora.Audio.AudioService")]
    [ServiceInitializationConfiguration(true)]
    public static IAudioService? Audio { get; private set; }

    [ServiceTypeKey(ServicesConfigPath + "localizationServiceType", "Velmora.Localization.LocalizationService")]
    [ServiceInitializationConfiguration(true)]
    public static ILocalizationService? Localization { get; private set; }

    /// <summary>
    /// Shares the "ModuleType" ending with the activity key.
    /// </summary>
    [ServiceTypeKey(ServicesConfigPath + "uiModuleType", "Velmora.UI.UIService")]
    [ServiceInitializationConfiguration(true)]
    public static IUIService? UI { get; private set; }

    [ServiceTypeKey(ServicesConfigPath + "loggerConfiguratorServiceType", "Velmora.FilteredLoggerConfigurator.LoggerConfiguratorService")]
    [ServiceInitializationConfiguration(true)]
    public static ILoggerConfiguratorService? LoggerConfigurator { get; private set; }
}

using Velmora.Config;

namespace Velmora.Firebase;

/// <summary>
/// Brings the framework's configuration patch from remote configuration: the value under
/// <see cref="ConfigPatchKey"/> of every successful fetch is applied as a permanent patch (stored with
/// its counter-patch, reapplied at each start); a successful fetch without it undoes the stored patch
/// with its counter-patch and removes the pair. A failed fetch, or a value that is not a valid patch,
/// leaves the live configuration and the stored patch as they are.
/// </summary>
/// <remarks>
/// The registry starts the handler before the services, and the remote-configuration service is one of
/// them: the handler waits for the registry's start-up to have finished, so the registry must not wait
/// for it ("waitForRemoteConfig" stays false). It reports the configuration downloaded after the first
/// fetch's outcome.
/// </remarks>
public sealed class RemoteConfigPatchHandler : IRemoteConfigHandler
{
    public const string ConfigPatchKey = "CORE_CONFIG_DIFF";

    private readonly Func<IFirebaseRemoteConfigService?> _findService;
    private IFirebaseRemoteConfigService? _service;
    private Action? _downloaded;

    public RemoteConfigPatchHandler()
        : this(Core.GetService<IFirebaseRemoteConfigService>)
    {
    }

    /// <param name="findService">Finds the remote-configuration service (the registry's by default).</param>
    public RemoteConfigPatchHandler(Func<IFirebaseRemoteConfigService?> findService) =>
        _findService = findService ?? throw new ArgumentNullException(nameof(findService));

    public void Start(Action onConfigDownloaded)
    {
        _downloaded = onConfigDownloaded;
        // Started again on a later start-up: one subscription each, not two.
        Core.InitializationSucceeded -= Attach;
        Core.WillDeinitialize -= Detach;
        Core.InitializationSucceeded += Attach;
        Core.WillDeinitialize += Detach;
        if (Core.IsInitialized) Attach();
    }

    /// <summary>Follows the remote-configuration service's fetches from now on.</summary>
    internal void Attach()
    {
        if (_service is not null) return;
        _service = _findService();
        if (_service is null)
        {
            Log.Warning("RemoteConfigPatchHandler found no IFirebaseRemoteConfigService; config patches from remote configuration are not applied.");
            Downloaded();
            return;
        }
        _service.RemoteConfigLoadingSucceeded += OnRemoteConfigLoaded;
        _service.RemoteConfigLoadingFailed += OnRemoteConfigFailed;
    }

    internal void Detach()
    {
        if (_service is null) return;
        _service.RemoteConfigLoadingSucceeded -= OnRemoteConfigLoaded;
        _service.RemoteConfigLoadingFailed -= OnRemoteConfigFailed;
        _service = null;
    }

    /// <summary>Applies the patch that <paramref name="values"/> carry, or undoes the stored one when they carry none.</summary>
    public static void Apply(IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (!values.TryGetValue(ConfigPatchKey, out var patchText))
        {
            ConfigTools.RemovePatch();
            return;
        }
        // A merge patch is an object; anything else (an array, a number) would be taken apart as one
        // and stored over the good patch. Text that is not JSON at all is refused by the patch itself.
        var start = patchText.AsSpan().TrimStart();
        if (start.Length > 0 && start[0] != '{')
        {
            Log.ErrorFormat("Unable to apply patch. The remote value {0} is not a JSON object; the configuration and the stored patch stay as they are.", ConfigPatchKey);
            return;
        }
        ConfigTools.ApplyPatch(patchText, permanent: true);
    }

    private void OnRemoteConfigLoaded(IReadOnlyDictionary<string, string> values)
    {
        Apply(values);
        Downloaded();
    }

    private void OnRemoteConfigFailed() => Downloaded();

    private void Downloaded()
    {
        var downloaded = _downloaded;
        _downloaded = null;
        downloaded?.Invoke();
    }
}

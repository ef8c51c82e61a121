using Velmora.Initialization;

namespace Velmora.Localization;

/// <summary>The localisation service; not part of this build. <c>Core</c> keeps a property for it, empty unless a build supplies one.</summary>
[ServiceIdentifyingType]
public interface ILocalizationService : ICoreService
{
    /// <summary>The text for <paramref name="key"/> in the current language.</summary>
    string GetString(string key);
}

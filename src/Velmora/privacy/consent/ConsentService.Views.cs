/*
 * Builds the list of consent views to show from the configuration. CreateViewsInfos, called by
 * Initialize once configNode is set, merges entries naming the same class into one info and sorts
 * the infos by GetPriorityIndex. GetOrCreateConsentViewInfo resolves names through a map that the
 * list and the management view share.
 */
using Velmora.Utility;

namespace Velmora.Consent;

public sealed partial class ConsentService
{
    private void CreateViewsInfos()
    {
        var map = new Dictionary<string, ConsentViewInfo>(StringComparer.Ordinal);
        if (configNode!.consentTypeViewConfigurations is { } entries)
        {
            foreach (var entry in entries)
            {
                var info = GetOrCreateConsentViewInfo(entry.consentViewTypeName, map);
                if (info is null) continue;
                info.consentType |= entry.consentType;
                supportedConsentTypes |= entry.consentType;
            }
            // Distinct classes in first-seen order, then by priority; equal priorities keep that order.
            consentViewsInfo = map.Values.OrderBy(info => GetPriorityIndex(info.consentType)).ToList();
        }
        // Runs after the list is built, so a class named only here stays out of it and keeps the
        // mask None.
        if (!string.IsNullOrEmpty(configNode.consentManagementViewTypeName))
            consentConfigurationView = GetOrCreateConsentViewInfo(configNode.consentManagementViewTypeName, map);
    }

    private static ConsentViewInfo? GetOrCreateConsentViewInfo(string? name, Dictionary<string, ConsentViewInfo> map)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (map.TryGetValue(name, out var known)) return known;
        var type = ReflectionUtility.GetTypeIncludingFormerNames(name);
        // Abstract classes are refused because CreateInstance could not instantiate them.
        if (type is null || !typeof(IConsentView).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.ErrorFormat("{0} consent view type '{1}' not found. Check '{2}'.", ServiceName, name, NodeName);
            return null;
        }
        var info = new ConsentViewInfo(type);
        map[name] = info;
        return info;
    }

    /// <summary>The index in <see cref="ConsentPriority"/> of the first type sharing a bit with <paramref name="mask"/>; int.MaxValue for none.</summary>
    public static int GetPriorityIndex(ConsentType mask)
    {
        // AdvertisingIdentifier | Over16YearsOld (24) gives 3: list position decides, not bit
        // value.
        for (var i = 0; i < ConsentPriority.Count; i++)
            if ((ConsentPriority[i] & mask) != 0) return i;
        // Sorts a view with an empty mask last.
        return int.MaxValue;
    }
}

/*
 * Builds one fixed table of names and version strings in a static initializer and exposes it as a
 * read-only map. Fill lists the rows and wraps them in OrderedTable, which enumerates straight
 * from the row array and answers key lookups from a dictionary built over the same rows. Nothing
 * alters either one after construction, so readers on different threads need no lock.
 */
namespace Kestrova.HyperCasual;

/// <summary>
/// The framework modules this SDK ships with and their versions, in the order the crash reporter and
/// the attribution SDK's metadata read them. "decoreator_cross_promotion" is the module's own spelling.
/// </summary>
public static class HCCoreModules
{
    public static readonly IReadOnlyDictionary<string, string> Modules = Fill();

    /// <summary>
    /// The order of the rows is the order readers enumerate, so a new row belongs where they should
    /// meet it. The last three rows describe the application rather than a module, and they are
    /// enumerated and counted like the rest.
    /// </summary>
    private static IReadOnlyDictionary<string, string> Fill()
    {
        (string Key, string Value)[] rows =
        [
            ("build_defines", "3.0.1.0/beta"),
            ("core_main", "3.4.1.0/beta"),
            ("logger", "2.3.9.0/beta"),
            ("core_json_serializer", "0.17.1.0/beta"),
            ("core_host", "4.1.8.0/beta"),
            ("data_interface", "0.6.0.1/beta"),
            ("plugins_interface", "0.33.0.0/beta"),
            ("core_modules_facade", "0.85.0.2/beta"),
            ("core_logger_configurator", "1.6.6.0/beta"),
            ("core_frame_host", "0.16.7.1/beta"),
            ("core_assets", "0.7.4.0/beta"),
            ("consent_interface", "2.0.0.0/beta"),
            ("apple_build_tools", "1.3.10.0/beta"),
            ("core_android_build_tools", "1.9.17.0/beta"),
            ("advertisements_interface", "0.1.1.0/beta"),
            ("application_metadata_interface", "1.0.0.0/beta"),
            ("application_metadata", "1.0.4.0/beta"),
            ("core_native_utilities", "0.4.0.1/beta"),
            ("decoreator_cross_promotion", "1.5.6.1/beta"),
            ("advertisements", "0.1.4.0/beta"),
            ("consent", "2.0.0.0/beta"),
            ("cross_promo_nimb", "2.0.4.2/beta"),
            ("skadnetwork_support", "1.0.0.23/beta"),
            ("core_android_main_activity", "1.4.1.0/beta"),
            ("idfa_consent_native", "3.0.11.0/beta"),
            ("pptos_consent_native", "3.0.10.0/beta"),
            ("firebase_sdk", "1.0.4.0/beta"),
            ("firebase_remote_config", "1.0.3.0/beta"),
            ("firebase_crashlytics", "1.0.0.0/beta"),
            ("inapp_purchases_interface", "1.1.2.0/beta"),
            ("Bundle Version", "1.0.0"),
            ("Product Name", "Driftwell"),
            ("Application Identifier", "com.driftwell.game"),
        ];
        return new OrderedTable(rows);
    }

    /// <summary>A read-only map that enumerates in insertion order (a plain dictionary does not promise that).</summary>
    private sealed class OrderedTable((string Key, string Value)[] rows) : IReadOnlyDictionary<string, string>
    {
        /// <summary>
        /// ToDictionary throws on a repeated key, so a duplicate row makes the static initializer
        /// fail and the whole class unusable. Keys match by exact case: "logger" is found, "Logger"
        /// is not.
        /// </summary>
        private readonly Dictionary<string, string> _lookup = rows.ToDictionary(r => r.Key, r => r.Value, StringComparer.Ordinal);

        /// <summary>
        /// Throws KeyNotFoundException for a name outside the table; TryGetValue is the way to ask
        /// without an exception.
        /// </summary>
        public string this[string key] => _lookup[key];

        public IEnumerable<string> Keys => rows.Select(r => r.Key);

        public IEnumerable<string> Values => rows.Select(r => r.Value);

        /// <summary>
        /// Equals the number of lookup entries, because duplicate keys cannot get past
        /// construction.
        /// </summary>
        public int Count => rows.Length;

        public bool ContainsKey(string key) => _lookup.ContainsKey(key);

        /// <summary>
        /// On a miss the result is false and value is null, despite its non-nullable type.
        /// </summary>
        public bool TryGetValue(string key, out string value) => _lookup.TryGetValue(key, out value!);

        public IEnumerator<KeyValuePair<string, string>> GetEnumerator() =>
            rows.Select(r => new KeyValuePair<string, string>(r.Key, r.Value)).GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

namespace Velmora.Config;

/// <summary>An editing-time record of the configuration sheets a node was filled from; no role at run time.</summary>
[Serializable]
public sealed class GoogleSheetsCache
{
    public List<string> sheetNames = new();
    public List<string> sheetGuids = new();
    public string preferredSheetName = "";

    /// <summary>The identifier of the preferred sheet, or "" when it is not listed.</summary>
    public string PreferredSheetGuid
    {
        get
        {
            var index = sheetNames.IndexOf(preferredSheetName);
            return index >= 0 && index < sheetGuids.Count ? sheetGuids[index] : "";
        }
    }
}

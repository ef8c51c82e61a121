using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>Opens the game's store page; a phone store page is an iOS feature, so on this build it does nothing.</summary>
public sealed class StoreNativeView : Behaviour
{
    public void ShowAppInStore(string appId) => _ShowAppInStore(appId, false);

#pragma warning disable IDE1006 // the native entry keeps its platform name
    internal static void _ShowAppInStore(string appid, bool landscape) { }
#pragma warning restore IDE1006
}

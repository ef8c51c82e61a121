/*
 * Adds nothing to the base: placement "default", one ad ahead.
 */
namespace Velmora.CrossPromo;

[Serializable]
public sealed class InterstitialConfiguration : AdUnitConfiguration
{
}

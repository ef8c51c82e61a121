/*
 * Inherits both settings unchanged: placement "default", one ad ahead.
 */
namespace Velmora.CrossPromo;

[Serializable]
public sealed class RewardedConfiguration : AdUnitConfiguration
{
}

/*
 * Keeps the inherited defaults: placement "default", one ad fetched ahead.
 */
namespace Velmora.CrossPromo;

[Serializable]
public sealed class BannerAdUnitConfiguration : AdUnitConfiguration
{
}

/*
 * Names the banner's edge; Bottom, being zero, is the default.
 */
namespace Contrail.Platform;

public enum BannerPosition
{
    Bottom,
    Top,
}

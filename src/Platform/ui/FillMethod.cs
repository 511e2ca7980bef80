/*
 * Selects a fill's direction; an unset field holds None, being zero.
 */
namespace Platform.UI;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/*
 * Names the keys a queued input can carry, numbered from zero up to Count.
 */
namespace Contrail.Engine;

public enum KeyCode
{
    None,
    Escape,
    P,
    V,
    F11,
    F12,
    Space,
    Return,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    W,
    A,
    S,
    D,
    LeftShift,
    RightShift,
    Tab,
    B,
    Count,
}

/*
 * Carries an optional Texture2D as a Graphic; Texture starts out null.
 */
namespace Contrail.Engine;

public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
}

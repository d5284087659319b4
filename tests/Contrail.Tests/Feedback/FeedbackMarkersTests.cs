/*
 * Reads the EdgeMarker and ShadowCaster components straight from the scene's templates, without
 * spawning anything or running frames. The scene comes from a class fixture and is shared by the
 * cases, so a test here should only read it.
 */
using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Scene;

namespace Contrail.Tests.Feedback;

/// <summary>What the window reads to point at chasers and to lay shadows, on the play scene's templates.</summary>
public class FeedbackMarkersTests : IClassFixture<PlaySceneFixture>
{
    private readonly PlaySceneFixture _scene;

    public FeedbackMarkersTests(PlaySceneFixture scene) => _scene = scene;

    [Theory]
    [InlineData("AeroPlane", true, false)]
    [InlineData("Missile", false, true)]
    [InlineData("Missile1", false, true)]
    [InlineData("Missilefast", false, true)]
    [InlineData("Missilefast33", false, true)]
    [InlineData("Missilewater", false, true)]
    [InlineData("HelicopterGreenfollow", false, true)]
    [InlineData("Helicopterblackfollow", false, true)]
    [InlineData("HelicopterGreen", false, false)]
    [InlineData("Explosion", false, false)]
    public void Chasers_are_pointed_at_the_aircraft_is_what_they_close_in_on_and_every_flyer_casts_a_shadow(string template, bool focus, bool chaser)
    {
        var t = _scene.Context.Template(template);
        // A row with both flags false expects no marker. With either flag set a marker must exist,
        // and Focus then tells the aircraft (true) from a chaser (false).
        var marker = t.GetComponent<EdgeMarker>();
        if (!focus && !chaser)
        {
            Assert.Null(marker);
        }
        else
        {
            Assert.NotNull(marker);
            Assert.Equal(focus, marker!.Focus);
            Assert.True(marker.Far > marker.Near);
        }
        var flies = template is not "Explosion";
        // The pattern is false for a missing caster as well as for a radius of zero, so a flyer
        // needs a caster with a positive radius.
        Assert.Equal(flies, t.GetComponent<ShadowCaster>() is { Radius: > 0f });
    }
}

/*
 * Forces the static AeroPlane.alertbool on in a playing run and reads both alert images after each
 * host step: AlertImage blinks while AlertImage2 stays lit.
 */
using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

public sealed class AlertBlinkTests
{
    [Fact]
    public void The_alert_blinks_on_for_a_fifth_of_a_second_and_off_for_two_fifths()
    {
        using var f = RunFixture.Build();
        f.StartPlay();
        AeroPlane.alertbool = true;
        var runs = new List<(bool On, int Frames)>();
        for (var i = 0; i < 90; i++)
        {
            f.Host.Step();
            Assert.True(f.AlertImage2.Enabled);
            var on = f.AlertImage.Enabled;
            // Collapses the frames into runs of equal state, so on, on, off becomes (true, 2),
            // (false, 1).
            if (runs.Count > 0 && runs[^1].On == on) runs[^1] = (on, runs[^1].Frames + 1);
            else runs.Add((on, 1));
        }
        Assert.True(runs[0].On, "lit on the first frame of the alert");
        // whole runs only: the last one is cut off by the end of the sample
        for (var i = 0; i < runs.Count - 1; i++)
        {
            // A fifth of a second is 6 frames at 30 frames a second and two fifths are 12; the
            // spare frame allows for a change that falls between two frames.
            if (runs[i].On) Assert.InRange(runs[i].Frames, 6, 7);
            else Assert.InRange(runs[i].Frames, 12, 13);
        }
        Assert.True(runs.Count >= 6);
    }

    [Fact]
    public void The_alert_goes_dark_on_the_first_frame_after_it_ends_even_with_an_off_step_pending()
    {
        using var f = RunFixture.Build();
        f.StartPlay();
        AeroPlane.alertbool = true;
        f.Host.Step();
        Assert.True(f.AlertImage.Enabled);
        Assert.True(f.Run.IsInvoking("poff"));
        AeroPlane.alertbool = false;
        f.Host.Step();
        Assert.False(f.AlertImage.Enabled);
        Assert.False(f.AlertImage2.Enabled);
        // 45 frames are longer than a whole blink of 18 to 20, so a leftover call would show here.
        for (var i = 0; i < 45; i++)
        {
            f.Host.Step();
            Assert.False(f.AlertImage.Enabled);
        }
        Assert.False(f.Run.IsInvoking("p"));
        Assert.True(f.Run.yesalert);
    }
}

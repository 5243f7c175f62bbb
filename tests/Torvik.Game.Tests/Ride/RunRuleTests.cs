/*
 * Checks how a run ends and what follows: which checkpoint entries, contacts and volumes stop it,
 * how a win or loss is staged, and what the distance and time displays show. Each test starts its
 * own RideRig, feeds it events through Enter and Hit, then moves time on with Frames or Seconds
 * and reads the controller's fields. The order matters: oyunaktif and kazandi change at the event
 * itself, the staging of cameras and gravity is checked one frame later, and the results menu
 * after a delay in seconds. AssertNear comes from StartupTests through the static import.
 */
using System.Numerics;
using Torvik.Platform;
using Torvik.Platform.Rendering;
using static Torvik.Game.Tests.Ride.StartupTests;

namespace Torvik.Game.Tests.Ride;

public class RunRuleTests
{
    /// <summary>
    /// Names of the two objects a staged loss adds to the scene; counting them tells whether the
    /// crash was staged, and how often.
    /// </summary>
    private const string Ragdoll = "Ragdoll(Clone)";
    private const string Wreck = "Wreck(Clone)";

    [Fact]
    public void Passing_the_last_checkpoint_wins_and_the_results_follow_two_seconds_later()
    {
        var rig = RideRig.Start(o => o.PointSayisi = 2);
        var c = rig.Bike;
        var first = rig.Volume("Finish");
        var last = rig.Volume("Finish");

        rig.Enter(first);
        Assert.True(c.oyunaktif);
        Assert.Equal(1, c.gecilenpointSayisi);
        var marker = first.GetComponent<MinimapMarker>()!;
        Assert.False(marker.enabled);
        Assert.True(marker.hidden);

        rig.Enter(last);
        Assert.False(c.oyunaktif);
        Assert.True(c.kazandi);
        Assert.True(c.kazaneffect.activeSelf);
        // The entry that completes the target leaves its own marker shown, unlike the earlier
        // checkpoint's marker, which was disabled and hidden.
        Assert.True(last.GetComponent<MinimapMarker>()!.isShown);

        // Speed is given back after the win, so the zero velocity one frame later must come from
        // the end staging and not from a bike that stood still anyway.
        rig.Body.velocity = new Vector3(0f, 0f, 4f);
        rig.Frames(1);
        Assert.False(c.oyunaktif2);
        Assert.Equal(Vector3.Zero, rig.Body.velocity);
        Assert.True(rig.Body.useGravity);
        Assert.True(c.chassis.activeSelf);
        Assert.False(c.diecam.activeSelf);
        Assert.Equal(0, rig.Count(Ragdoll));

        // Brackets the two-second delay: 1.9 s and one frame fall short of it, another 0.2 s
        // passes it.
        rig.Seconds(1.9f);
        Assert.False(c.finalmenu.activeSelf);
        rig.Seconds(0.2f);
        Assert.True(c.finalmenu.activeSelf);
        Assert.True(c.yes.activeSelf);
    }

    [Theory]
    [InlineData("contact")]
    [InlineData("volume")]
    [InlineData("crash")]
    public void A_lost_run_stages_the_crash_and_shows_the_results_four_seconds_later(string how)
    {
        // The bike is turned by 40 degrees so that the identity rotation expected of the clones
        // cannot simply be copied from it.
        var rig = RideRig.Start(o => o.RootRotation = Mathf.Euler(0f, 40f, 0f));
        var c = rig.Bike;
        // An Engel contact ends the run even at 0.5, far below the hard-crash limit of 3, and an
        // Engel2 volume needs no speed at all; an Untagged object has to be hit hard, here at 8.
        switch (how)
        {
            case "contact": rig.Hit(rig.Solid("Engel"), 0.5f); break;
            case "volume": rig.Enter(rig.Volume("Engel2")); break;
            default: rig.Hit(rig.Solid("Untagged"), 8f); break;
        }
        Assert.False(c.oyunaktif);
        Assert.False(c.kazandi);
        Assert.Equal(how == "crash" ? 1 : 0, rig.Count("crashSound"));

        rig.Frames(1);
        foreach (var name in new[] { Ragdoll, Wreck })
        {
            var clone = rig.Obj(name);
            AssertNear(c.transform.position, clone.transform.position);
            Assert.Equal(Quaternion.Identity, clone.transform.rotation);
            Assert.Null(clone.transform.parent);
        }
        Assert.True(c.diecam.activeSelf);
        Assert.False(c.chassis.activeSelf);
        Assert.False(rig.Body.useGravity);

        rig.Seconds(3.9f);
        Assert.False(c.finalmenu.activeSelf);
        rig.Seconds(0.2f);
        Assert.True(c.finalmenu.activeSelf);
        Assert.True(c.no.activeSelf);
        // Still one of each after some four seconds, so the staging runs once and not on every
        // frame after the loss.
        Assert.Equal(1, rig.Count(Ragdoll));
        Assert.Equal(1, rig.Count(Wreck));
    }

    /// <summary>
    /// The limit is exclusive: 3 rides on, 3.01 crashes. Without a crash clip even 20 does not end
    /// the run, and a contact on the parent's collider does not count as the bike's own.
    /// </summary>
    [Theory]
    // relative speed, crash clips, bike hangs under a parent, the contact is on the parent's collider, run ends
    [InlineData(3f, 1, false, false, false)]
    [InlineData(3.01f, 1, false, false, true)]
    [InlineData(3.01f, 3, false, false, true)]
    [InlineData(20f, 0, false, false, false)]
    [InlineData(20f, 1, true, true, false)]
    [InlineData(20f, 1, true, false, true)]
    public void Hard_crash_rule(float speed, int clips, bool withParent, bool onParent, bool ends)
    {
        var rig = RideRig.Start(o => { o.CrashClips = clips; o.WithParent = withParent; });
        var c = rig.Bike;
        var bikeSide = onParent ? rig.Obj("Holder").GetComponent<Torvik.Platform.Physics.BoxCollider>() : null;
        rig.Hit(rig.Solid("Untagged"), speed, bikeSide);
        Assert.Equal(!ends, c.oyunaktif);
        Assert.Equal(ends ? 1 : 0, rig.Count("crashSound"));
        if (ends)
        {
            var sound = rig.Obj("crashSound");
            Assert.Same(c.crashAudio, sound.GetComponent<Torvik.Platform.Audio.AudioSource>());
            Assert.Same(c.transform, sound.transform.parent);
            // With three clips any of them may be chosen, so membership is checked and not a
            // particular clip.
            Assert.Contains(c.crashAudio!.clip, c.crashClips);
            Assert.True(c.crashAudio.isPlaying);
            Assert.Equal(5f, c.crashAudio.minDistance);
            Assert.False(c.crashAudio.loop);
            rig.Seconds(0.6f);
            Assert.Equal(0, rig.Count("crashSound"));
        }
    }

    [Fact]
    public void Contact_with_an_empty_contact_list_is_no_crash()
    {
        // The collision is built by hand with a relative speed of 10, well above the limit of 3,
        // so the empty contact list is what keeps the run going.
        var rig = RideRig.Start();
        var other = rig.Solid("Untagged");
        rig.Bike.OnCollisionEnter(new Torvik.Platform.Physics.Collision(other.gameObject, other, [], new Vector3(10f, 0f, 0f)));
        Assert.True(rig.Bike.oyunaktif);
    }

    [Fact]
    public void A_hard_hit_after_a_win_turns_it_into_a_loss_without_clones()
    {
        var rig = RideRig.Start(o => o.PointSayisi = 1);
        var c = rig.Bike;
        rig.Enter(rig.Volume("Finish"));
        rig.Frames(1);
        // Hits still count once the run is over: each of the two adds a crash sound, and kazandi
        // falls back to false.
        rig.Hit(rig.Solid("Untagged"), 10f);
        rig.Hit(rig.Solid("Untagged"), 10f);
        Assert.False(c.kazandi);
        Assert.Equal(2, rig.Count("crashSound"));
        rig.Frames(1);
        Assert.False(rig.Body.useGravity);
        Assert.False(c.chassis.activeSelf);
        Assert.True(c.diecam.activeSelf);
        Assert.Equal(0, rig.Count(Ragdoll));

        // The menu still opens on the win's two-second delay, not the four seconds of a loss, but
        // shows the lost side because kazandi has been cleared by then.
        rig.Seconds(2.1f);
        Assert.True(c.finalmenu.activeSelf);
        Assert.True(c.no.activeSelf);
        Assert.False(c.yes.activeSelf);
    }

    [Fact]
    public void Completing_the_checkpoints_after_a_loss_shows_the_won_results_and_keeps_the_crash()
    {
        var rig = RideRig.Start(o => o.PointSayisi = 1);
        var c = rig.Bike;
        rig.Enter(rig.Volume("Engel2"));
        rig.Frames(1);
        rig.Enter(rig.Volume("Finish"));
        Assert.True(c.kazandi);
        Assert.True(c.kazaneffect.activeSelf);
        rig.Frames(1);
        Assert.False(rig.Body.useGravity);
        Assert.True(c.diecam.activeSelf);
        Assert.False(c.chassis.activeSelf);
        Assert.Equal(1, rig.Count(Ragdoll));

        // The loss set the delay, so nothing shows at 2.5 s, when a win's menu would be open; it
        // appears after four seconds, with the won side because kazandi has since become true.
        rig.Seconds(2.5f);
        Assert.False(c.finalmenu.activeSelf);
        rig.Seconds(1.6f);
        Assert.True(c.finalmenu.activeSelf);
        Assert.True(c.yes.activeSelf);
        Assert.False(c.no.activeSelf);
    }

    [Fact]
    public void Checkpoints_count_every_entry_and_past_the_target()
    {
        var rig = RideRig.Start(o => o.PointSayisi = 3);
        var c = rig.Bike;
        var a = rig.Volume("Finish");
        var b = rig.Volume("Finish", markerOnParent: true);
        var bare = rig.Volume("Finish", marker: false);

        // Entering the same checkpoint twice counts twice, so two volumes reach the target of 3;
        // the third entry also shows that a checkpoint without a marker still counts.
        rig.Enter(a);
        rig.Enter(a);
        Assert.Equal(2, c.gecilenpointSayisi);
        Assert.True(c.oyunaktif);
        rig.Enter(bare);
        Assert.False(c.oyunaktif);
        Assert.True(c.kazandi);

        // A fourth entry after the win still raises the count and hides the marker, which is found
        // here on the volume's parent.
        rig.Enter(b);
        Assert.Equal(4, c.gecilenpointSayisi);
        var marker = b.transform.parent!.gameObject.GetComponent<MinimapMarker>()!;
        Assert.False(marker.enabled);
        Assert.True(marker.hidden);
        Assert.True(c.kazandi);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_target_of_zero_or_less_is_never_reached(int target)
    {
        // The first entry already brings the count to 1, past both targets, so a plain "at least"
        // comparison would win at once; three entries must leave the run going.
        var rig = RideRig.Start(o => o.PointSayisi = target);
        for (int i = 0; i < 3; i++) rig.Enter(rig.Volume("Finish"));
        Assert.True(rig.Bike.oyunaktif);
    }

    [Theory]
    [InlineData(99, "0")]
    [InlineData(100, "1")]
    public void Distance_counts_per_frame(int frames, string shown)
    {
        var rig = RideRig.Start();
        var c = rig.Bike;
        c.metre = 0f;
        c.Speed = 60f;
        rig.Frames(frames);
        // Each frame adds half the Speed, whatever the frame's length: 99 frames at 60 give 2970
        // and show "0", 100 give 3000 and show "1".
        Assert.Equal(frames * 30f, c.metre);
        Assert.Equal(shown, c.meter.text);
    }

    [Fact]
    public void Time_figure_truncates_the_seconds()
    {
        var rig = RideRig.Start();
        var c = rig.Bike;
        // 59.8 plus a 0.1 s frame gives 59.9; rounding would show "60", truncation shows "59".
        c.zaman = 59.8f;
        rig.Frame(0.1f);
        Assert.Equal(59.9f, c.zaman, 4);
        Assert.Equal("59", c.zamantext.text);
    }

    [Fact]
    public void Displays_freeze_once_the_run_has_ended()
    {
        var rig = RideRig.Start();
        var c = rig.Bike;
        c.Speed = 60f;
        rig.Frames(10);
        // The values are taken before the hit, so neither the contact that ends the run nor the
        // 120 frames after it may change them.
        string meter = c.meter.text, time = c.zamantext.text;
        float metre = c.metre, zaman = c.zaman;
        rig.Hit(rig.Solid("Engel"), 0f);
        rig.Frames(120);
        Assert.Equal(meter, c.meter.text);
        Assert.Equal(time, c.zamantext.text);
        Assert.Equal(metre, c.metre);
        Assert.Equal(zaman, c.zaman);
    }
}

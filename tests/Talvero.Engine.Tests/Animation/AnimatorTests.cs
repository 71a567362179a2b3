/*
 * Tests an Animator by stepping a headless host through 0.1 s frames. Rig builds a crane with an
 * arm and a flag, and gives it the states Idle and Lift, joined in both directions by the bool
 * "up". The tests switch state through that bool or through Play, run frames, and read the pose
 * back from the arm. Each test disposes the host it gets from Rig.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.Animation;

public class AnimatorTests
{
    static (HeadlessHost host, Animator anim, SceneObject arm) Rig()
    {
        // At this frame time, ten frames play the one-second Lift clip once.
        var host = new HeadlessHost(frameTime: 0.1f);
        var w = host.World;
        Animator anim;
        SceneObject arm;
        using (w.BeginBuild())
        {
            var root = new SceneObject(w, "Crane");
            arm = new SceneObject(w, "Arm", root);
            var flag = new SceneObject(w, "Flag", arm);
            anim = root.AddComponent<Animator>();
            var idle = new AnimationClip("Idle");
            idle.Track("Arm", AnimatedProperty.LocalPosition).Key(0, 0, 0, 0);
            var lift = new AnimationClip("Lift");
            lift.Track("Arm", AnimatedProperty.LocalPosition).Key(0, 0, 0, 0).Key(1, 0, 4, 0);
            lift.Track("Arm", AnimatedProperty.LocalEulerAngles).Key(0, 0, 350, 0).Key(1, 0, 10, 0);
            // Track paths start below the animator's own object, so the flag is reached through
            // the arm.
            lift.Track("Arm/Flag", AnimatedProperty.Active).Active(0, false).Active(0.5f, true);
            anim.AddState("Idle", idle, isDefault: true);
            anim.AddState("Lift", lift);
            anim.AddTransition("Idle", "Lift", "up", true);
            anim.AddTransition("Lift", "Idle", "up", false);
        }
        return (host, anim, arm);
    }

    [Fact]
    public void Bool_parameter_moves_to_a_state_that_interpolates_its_keys()
    {
        var (host, anim, arm) = Rig();
        using var _ = host;
        host.RunFrames(1);
        Assert.Equal("Idle", anim.CurrentState);
        anim.SetBool("up", true);
        Assert.Equal("Lift", anim.CurrentState);
        // No frame has run since SetBool, so both the change of state and the new clip's keys at
        // time zero take effect within that call.
        Assert.False(arm.Find("Flag")!.ActiveSelf);
        // Five frames reach 0.5 s: the height is halfway from 0 to 4, and the flag's second key is
        // due.
        host.RunFrames(5);
        Assert.Equal(2f, arm.Transform.LocalPosition.Y, 3);
        // 350 -> 10 goes the short way through 0
        Assert.Equal(0f, arm.Transform.LocalEulerAngles.Y, 1);
        Assert.True(arm.Find("Flag")!.ActiveSelf);
        // This runs to 1.5 s, past the last key, where the arm has to hold its final height.
        host.RunFrames(10);
        Assert.Equal(4f, arm.Transform.LocalPosition.Y, 3);
        Assert.False(anim.IsPlaying);
        anim.SetBool("up", false);
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Fact]
    public void Disabled_animator_holds_still_and_enabling_restarts_its_default_state()
    {
        var (host, anim, arm) = Rig();
        using var _ = host;
        anim.Play("Lift");
        anim.Enabled = false;
        // Without the disabling, these five frames would lift the arm to 2.
        host.RunFrames(5);
        Assert.Equal(0f, arm.Transform.LocalPosition.Y, 3);
        anim.Enabled = true;
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Fact]
    public void Playing_an_unknown_state_is_reported_and_changes_nothing()
    {
        var (host, anim, _) = Rig();
        using var __ = host;
        anim.Play("Nope");
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Contains(Log.Lines(), l => l.Contains("\"Nope\""));
    }
}

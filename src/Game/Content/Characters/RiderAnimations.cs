/*
 * Builds one animator controller in code and hands the same instance to each rider. Build declares
 * the parameters, then the states with their clips, then the transitions that read those
 * parameters. Clips address objects by path (Rig, Rig/Rider and the two wheels), so they fit only
 * a rider whose objects carry these names, as RiderContent builds them. The jump, duck, wobble and
 * crash clips begin in the pose Ride holds, so leaving the ride shows no jump. Timed events in the
 * clips name VanHelper methods.
 */
using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Content.Characters;

/// <summary>
/// The animation controller every rider shares: a countdown pose, the launch, riding with the
/// wheels spinning, the jump, the slide (the rider ducks flat over the tank), the hit wobble
/// (which restarts the run when it ends) and the crash.
/// </summary>
public static class RiderAnimations
{
    /// <summary>
    /// Build runs once, at the first read of Controller; later riders get the same object, so a
    /// change made to it through one rider reaches them all.
    /// </summary>
    private static readonly Lazy<AnimatorController> s_Controller = new(Build);

    public static AnimatorController Controller => s_Controller.Value;

    /// <summary>
    /// Position keys hold whole local positions, not offsets, so each rider key adds this seat. It
    /// must equal the position RiderContent gives the "Rider" object, or the rider shifts as soon
    /// as a clip plays.
    /// </summary>
    private static readonly Vector3 s_RiderSeat = new(0f, 0.62f, -0.12f);

    /// <summary>
    /// Positive degrees tip forward, negative lean back: riding holds 12, the duck 70, and the
    /// launch starts the bike at -10 with its nose up.
    /// </summary>
    private static Quaternion Pitch(float degrees) => MathUtil.Euler(degrees, 0f, 0f);

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("Rider");
        controller.AddBool(AnimationParameter.Dead);
        controller.AddBool(AnimationParameter.Moving);
        controller.AddBool(AnimationParameter.Jumping);
        controller.AddFloat(AnimationParameter.JumpSpeed, 1f);
        controller.AddBool(AnimationParameter.Sliding);
        controller.AddTrigger(AnimationParameter.Hit);

        AnimatorControllerLayer layer = controller.AddLayer();
        AnimatorState start = layer.AddState(AnimationParameter.Start, Idle());
        AnimatorState runStart = layer.AddState(AnimationParameter.RunStart, Launch());
        AnimatorState run = layer.AddState("Run", Ride());
        AnimatorState jump = layer.AddState("Jump", Jump());
        // Jump and slide take their speed from one parameter, which starts at 1, so their length
        // can follow the move: at 0.5 the half-second clip lasts a full second.
        jump.SpeedParameter = AnimationParameter.JumpSpeed;
        AnimatorState slide = layer.AddState("Slide", Duck());
        slide.SpeedParameter = AnimationParameter.JumpSpeed;
        AnimatorState hit = layer.AddState("Hit", Wobble());
        hit.AddBehaviour<RestartRunning>();
        AnimatorState dead = layer.AddState("Dead", Crash());
        layer.DefaultState = start;

        // No transition leads out of the start state or into this one, so the launch begins only
        // when its state is played directly. From there the run follows by itself once the clip
        // has ended.
        runStart.AddTransition(run).WithExitTime(1f);
        run.AddTransition(jump).AddCondition(AnimatorConditionMode.If, AnimationParameter.Jumping);
        run.AddTransition(slide).AddCondition(AnimatorConditionMode.If, AnimationParameter.Sliding);
        jump.AddTransition(slide).AddCondition(AnimatorConditionMode.If, AnimationParameter.Sliding);
        jump.AddTransition(run).AddCondition(AnimatorConditionMode.IfNot, AnimationParameter.Jumping);
        slide.AddTransition(jump).AddCondition(AnimatorConditionMode.If, AnimationParameter.Jumping);
        slide.AddTransition(run).AddCondition(AnimatorConditionMode.IfNot, AnimationParameter.Sliding);
        layer.AddAnyStateTransition(hit).AddCondition(AnimatorConditionMode.If, AnimationParameter.Hit);
        // The two ways out of a hit exclude each other: with Dead set it goes to the crash without
        // waiting for an exit time, otherwise the wobble plays to its end and the run resumes.
        hit.AddTransition(dead).AddCondition(AnimatorConditionMode.If, AnimationParameter.Dead);
        hit.AddTransition(run).WithExitTime(1f).AddCondition(AnimatorConditionMode.IfNot, AnimationParameter.Dead);
        layer.AddAnyStateTransition(dead).AddCondition(AnimatorConditionMode.If, AnimationParameter.Dead);
        return controller;
    }

    /// <summary>
    /// The rider sits slightly above the seat and bobs by 0.02. The first and last keys are equal,
    /// so the loop has no visible seam.
    /// </summary>
    private static AnimationClip Idle()
    {
        var clip = new AnimationClip("Idle", 1.2f, loop: true);
        clip.AddRotationKey("Rig", 0f, Quaternion.Identity);
        clip.AddPositionKey("Rig", 0f, Vector3.Zero);
        clip.AddPositionKey("Rig/Rider", 0f, s_RiderSeat + new Vector3(0f, 0.06f, 0f));
        clip.AddPositionKey("Rig/Rider", 0.6f, s_RiderSeat + new Vector3(0f, 0.08f, 0f));
        clip.AddPositionKey("Rig/Rider", 1.2f, s_RiderSeat + new Vector3(0f, 0.06f, 0f));
        clip.AddRotationKey("Rig/Rider", 0f, Pitch(-8f));
        return clip;
    }

    /// <summary>
    /// Ends in exactly the pose Ride starts from (bike level, rider on the seat at 12 degrees), so
    /// the two join smoothly. The event names come from nameof, so renaming a VanHelper method
    /// carries through.
    /// </summary>
    private static AnimationClip Launch()
    {
        var clip = new AnimationClip("Launch", 0.35f);
        clip.AddPositionKey("Rig", 0f, Vector3.Zero);
        clip.AddRotationKey("Rig", 0f, Pitch(-10f));
        clip.AddRotationKey("Rig", 0.35f, Quaternion.Identity);
        clip.AddRotationKey("Rig/Rider", 0f, Pitch(-8f));
        clip.AddRotationKey("Rig/Rider", 0.35f, Pitch(12f));
        clip.AddPositionKey("Rig/Rider", 0f, s_RiderSeat + new Vector3(0f, 0.06f, 0f));
        clip.AddPositionKey("Rig/Rider", 0.35f, s_RiderSeat);
        SpinWheels(clip, 0.35f, 1);
        clip.AddEvent(0.01f, nameof(VanHelper.PlayerStartedMoving));
        clip.AddEvent(0.02f, nameof(VanHelper.PlayerBikeSound));
        return clip;
    }

    private static AnimationClip Ride()
    {
        var clip = new AnimationClip("Ride", 0.36f, loop: true);
        clip.AddRotationKey("Rig", 0f, Quaternion.Identity);
        clip.AddPositionKey("Rig", 0f, Vector3.Zero);
        clip.AddPositionKey("Rig", 0.18f, new Vector3(0f, 0.015f, 0f));
        clip.AddPositionKey("Rig", 0.36f, Vector3.Zero);
        clip.AddRotationKey("Rig/Rider", 0f, Pitch(12f));
        clip.AddPositionKey("Rig/Rider", 0f, s_RiderSeat);
        // Two whole turns bring the wheels back to their starting angle at 0.36 s, which keeps the
        // loop seamless; a part turn would make them snap.
        SpinWheels(clip, 0.36f, 2);
        return clip;
    }

    private static AnimationClip Jump()
    {
        var clip = new AnimationClip("Jump", 0.5f);
        clip.AddRotationKey("Rig", 0f, Quaternion.Identity);
        clip.AddRotationKey("Rig", 0.15f, Pitch(-18f));
        clip.AddRotationKey("Rig", 0.35f, Pitch(4f));
        clip.AddRotationKey("Rig", 0.5f, Quaternion.Identity);
        clip.AddPositionKey("Rig/Rider", 0f, s_RiderSeat);
        clip.AddPositionKey("Rig/Rider", 0.2f, s_RiderSeat + new Vector3(0f, 0.1f, 0.04f));
        clip.AddPositionKey("Rig/Rider", 0.5f, s_RiderSeat);
        clip.AddRotationKey("Rig/Rider", 0f, Pitch(12f));
        clip.AddRotationKey("Rig/Rider", 0.2f, Pitch(25f));
        clip.AddRotationKey("Rig/Rider", 0.5f, Pitch(12f));
        SpinWheels(clip, 0.5f, 2);
        return clip;
    }

    /// <summary>
    /// The last pose keys lie at 0.12 s, with none leading back up: the rider stays down for the
    /// rest of the slide and rises only through the next state's clip. The seat drops from 0.62 to
    /// 0.32.
    /// </summary>
    private static AnimationClip Duck()
    {
        var clip = new AnimationClip("Duck", 0.5f);
        clip.AddRotationKey("Rig", 0f, Quaternion.Identity);
        clip.AddPositionKey("Rig", 0f, Vector3.Zero);
        clip.AddPositionKey("Rig", 0.12f, new Vector3(0f, -0.08f, 0f));
        clip.AddPositionKey("Rig/Rider", 0f, s_RiderSeat);
        clip.AddPositionKey("Rig/Rider", 0.12f, s_RiderSeat + new Vector3(0f, -0.3f, 0.14f));
        clip.AddRotationKey("Rig/Rider", 0f, Pitch(12f));
        clip.AddRotationKey("Rig/Rider", 0.12f, Pitch(70f));
        SpinWheels(clip, 0.5f, 3);
        return clip;
    }

    private static AnimationClip Wobble()
    {
        var clip = new AnimationClip("Wobble", 0.8f);
        Quaternion Yaw(float d) => MathUtil.Euler(0f, d, 0f);
        clip.AddRotationKey("Rig", 0f, Quaternion.Identity);
        // The right-hand rotation applies first, so the bike tips back about its own axle line and
        // is then swung sideways. The swings shrink from 22 to 16 to 9 degrees and die out.
        clip.AddRotationKey("Rig", 0.1f, Yaw(22f) * Pitch(-12f));
        clip.AddRotationKey("Rig", 0.3f, Yaw(-16f));
        clip.AddRotationKey("Rig", 0.5f, Yaw(9f));
        clip.AddRotationKey("Rig", 0.8f, Quaternion.Identity);
        clip.AddPositionKey("Rig/Rider", 0f, s_RiderSeat);
        clip.AddPositionKey("Rig/Rider", 0.1f, s_RiderSeat + new Vector3(0f, 0.12f, -0.08f));
        clip.AddPositionKey("Rig/Rider", 0.8f, s_RiderSeat);
        clip.AddRotationKey("Rig/Rider", 0f, Pitch(12f));
        clip.AddRotationKey("Rig/Rider", 0.1f, Pitch(-20f));
        clip.AddRotationKey("Rig/Rider", 0.8f, Pitch(12f));
        clip.AddEvent(0.01f, nameof(VanHelper.PlayerHit));
        return clip;
    }

    /// <summary>
    /// Does not loop and has no transition out of its state, so the bike is left lying at 86
    /// degrees, with the rider thrown off to the side.
    /// </summary>
    private static AnimationClip Crash()
    {
        var clip = new AnimationClip("Crash", 0.9f);
        clip.AddRotationKey("Rig", 0f, Quaternion.Identity);
        clip.AddRotationKey("Rig", 0.5f, MathUtil.Euler(0f, 35f, 75f));
        clip.AddRotationKey("Rig", 0.9f, MathUtil.Euler(0f, 40f, 86f));
        clip.AddPositionKey("Rig", 0f, Vector3.Zero);
        clip.AddPositionKey("Rig", 0.5f, new Vector3(0.3f, 0.2f, 0.4f));
        clip.AddPositionKey("Rig", 0.9f, new Vector3(0.45f, 0.05f, 0.6f));
        clip.AddPositionKey("Rig/Rider", 0f, s_RiderSeat);
        clip.AddPositionKey("Rig/Rider", 0.9f, s_RiderSeat + new Vector3(-0.5f, 0.1f, 0.5f));
        clip.AddRotationKey("Rig/Rider", 0f, Pitch(12f));
        clip.AddRotationKey("Rig/Rider", 0.9f, MathUtil.Euler(80f, 20f, -30f));
        clip.AddEvent(0.01f, nameof(VanHelper.PlayerFellDown));
        return clip;
    }

    /// <summary>Turns both wheels forward <paramref name="turns"/> times over the clip (keys every third of a turn so the spin never reverses).</summary>
    private static void SpinWheels(AnimationClip clip, float length, int turns)
    {
        // Rotations blend along the shorter arc, so neighbouring keys must lie less than half a
        // turn apart. One turn gives four keys, at 0, 120, 240 and 360 degrees; with only the two
        // ends the wheel would stand still.
        int steps = turns * 3;
        for (int i = 0; i <= steps; i++)
        {
            float t = length * i / steps;
            Quaternion rotation = Pitch(120f * i);
            clip.AddRotationKey("Rig/FrontWheel", t, rotation);
            clip.AddRotationKey("Rig/RearWheel", t, rotation);
        }
    }
}

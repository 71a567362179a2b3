/*
 * Supplies the building blocks for the cut-scenes: anchor-relative placement, aimed cameras, typed
 * captions, skip buttons, fades and particle effects. At and Facing turn an anchor into world
 * positions and rotations, which callers pass to Camera and Effect. The canvas helpers use fixed
 * sort orders, with captions at 20 by default and fades at 40, so a fade covers the captions.
 * Apart from the fade, what is built here starts active, and callers switch off what should wait.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game;

/// <summary>Pieces every cut-scene uses: cameras, captions, fades and effects, placed round an anchor.</summary>
public static class CutSceneKit
{
    /// <summary>A point <paramref name="local"/> (x right, z ahead) from the anchor, in the world.</summary>
    public static Vector3 At(LevelPose anchor, Vector3 local) =>
        new Vector3(anchor.X, 0f, anchor.Z) + Vector3.Transform(local, MeshKit.Yaw(anchor.Yaw));

    /// <summary>
    /// With yaw left at 0 this is the same turn that At applies to its offsets, so an object given
    /// it has its own Z along the anchor's Z.
    /// </summary>
    public static Quaternion Facing(LevelPose anchor, float yaw = 0f) => MeshKit.Yaw(anchor.Yaw + yaw);

    /// <summary>A camera that outranks the overview and the player camera while it is on.</summary>
    public static SceneObject Camera(World w, SceneObject parent, string name, Vector3 at, SceneObject? subject, Vector3 offset, float depth = 6f)
    {
        var o = new SceneObject(w, name, parent);
        o.Transform.Position = at;
        var cam = o.AddComponent<Camera>();
        cam.Depth = depth;
        cam.Far = 900f;
        cam.FieldOfView = 55f;
        // Without a subject there is no LookAt, the offset is ignored and the camera keeps its
        // starting rotation.
        if (subject != null)
        {
            var look = o.AddComponent<LookAt>();
            look.Target = subject;
            look.Offset = offset;
            var dir = subject.Transform.Position + offset - at;
            // Aims the camera at once, before LookAt has had a chance to run. The test skips
            // distances under 0.01 (squared, 0.0001), because normalising a zero vector gives NaN
            // and would spoil the rotation.
            if (dir.LengthSquared() > 1e-4f) o.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        }
        return o;
    }

    /// <summary>A typed caption along the bottom of the view.</summary>
    public static SceneObject Caption(World w, SceneObject parent, string name, string text, int sortOrder = 20)
    {
        var canvas = UiFactory.Canvas(w, name, sortOrder, parent);
        var strip = UiFactory.Image(canvas, "CaptionStrip", Anchor.Bottom, new Vector2(0, 60), new Vector2(CaptionWidth, 120), UiStyle.Panel, 30);
        // The strip is only for reading, so it must not catch clicks meant for something beneath
        // it.
        strip.RaycastTarget = false;
        // The label starts empty because the full text goes to the typing component below. It is
        // 80 narrower than the strip, which leaves 40 free at each end.
        var label = UiFactory.Label(strip.Object, "CaptionText", "", Anchor.Center, Vector2.Zero, new Vector2(CaptionWidth - 80, 100),
            UiStyle.BodySize, TextAlignment.Center, UiStyle.White);
        label.Wrap = true;
        var typed = label.Object.AddComponent<Objective_Games>();
        typed.fullText = text;
        typed.delay = 0.035f;
        return canvas;
    }

    /// <summary>The caption strip's width: room is left at its right for the skip button, below the swap buttons.</summary>
    public const float CaptionWidth = 1360f;

    /// <summary>The cut-scene's skip button, in line with the caption strip at the bottom right.</summary>
    public static Button SkipButton(SceneObject caption, string name) =>
        UiFactory.Button(caption, name, "SKIP", Anchor.BottomRight, new Vector2(-40, 60), new Vector2(220, 120));

    /// <summary>A full-screen fade panel, off until the cut-scene switches it on.</summary>
    public static SceneObject Fade(World w, SceneObject parent, string name)
    {
        var canvas = UiFactory.Canvas(w, name, 40, parent);
        var image = UiFactory.Stretch(canvas, "Black").Object.AddComponent<Image>();
        // Starts fully transparent, so switching the canvas on does not flash black before
        // FadePanel acts.
        image.Colour = Colour.Black.WithAlpha(0f);
        image.RaycastTarget = false;
        image.Object.AddComponent<FadePanel>();
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Sets up an emitter for the chosen look and returns it running; callers that want it to wait
    /// switch its object off.
    /// </summary>
    public static ParticleEmitter Effect(World w, SceneObject parent, string name, Vector3 at, EffectLook look)
    {
        var o = new SceneObject(w, name, parent);
        o.Transform.Position = at;
        var e = o.AddComponent<ParticleEmitter>();
        // The seed is repeatable from run to run yet differs between neighbours: "Flames" gives 42
        // and "Flames2" 49, plus the whole part of X. Names of equal length at the same X get the
        // same seed.
        e.Seed = name.Length * 7 + (int)at.X;
        switch (look)
        {
            // Capacity must cover rate times lifetime for a steady stream: here 160 times 1.3 is
            // 208, well under 600. Negative gravity makes flames and smoke rise.
            case EffectLook.Fire:
                e.Rate = 160f; e.Capacity = 600; e.Lifetime = 1.3f; e.Speed = 5f; e.Spread = 25f;
                e.BoxSize = new Vector3(12f, 0.5f, 4f); e.Colour = new Colour("#ffb347"); e.EndColour = new Colour("#d7263d").WithAlpha(0f);
                e.Size = 1.4f; e.EndSize = 0.5f; e.Additive = true; e.Gravity = -2f;
                break;
            case EffectLook.Smoke:
                e.Rate = 30f; e.Capacity = 300; e.Lifetime = 5f; e.Speed = 3f; e.Spread = 20f; e.Drag = 0.2f;
                e.Colour = new Colour("#5a5a5a").WithAlpha(0.75f); e.EndColour = new Colour("#9a9a9a").WithAlpha(0f);
                e.Size = 1.2f; e.EndSize = 5f; e.Gravity = -0.6f;
                break;
            // At 900 a second for 0.9 seconds the blast would need 810 particles, so the capacity
            // of 700 is reached after about 0.78 seconds and caps it. The spread of 180 throws
            // them in all directions.
            case EffectLook.Blast:
                e.Rate = 900f; e.Capacity = 700; e.Lifetime = 0.9f; e.Speed = 16f; e.SpeedJitter = 0.6f; e.Spread = 180f;
                e.Colour = new Colour("#fff1a8"); e.EndColour = new Colour("#ff5a1f").WithAlpha(0f);
                e.Size = 1.6f; e.EndSize = 3.5f; e.Additive = true; e.Drag = 1.5f;
                break;
            case EffectLook.Fuel:
                e.Rate = 120f; e.Capacity = 200; e.Lifetime = 0.5f; e.Speed = 6f; e.Spread = 6f; e.Direction = -Vector3.UnitY;
                e.Colour = new Colour("#f5c542").WithAlpha(0.9f); e.EndColour = new Colour("#c98b1b").WithAlpha(0.2f);
                e.Size = 0.18f; e.EndSize = 0.1f; e.Gravity = 9f;
                break;
        }
        return e;
    }
}

/// <summary>
/// Each value has a case in Effect; a new one without a case would get an emitter with its default
/// settings.
/// </summary>
public enum EffectLook { Fire, Smoke, Blast, Fuel }

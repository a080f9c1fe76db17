using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>
/// The effects that make a fight read from the camera's height: the flash and floor glow at the muzzle, the flare
/// where a shot lands, marks left on the floor, and the flash and smoke that make a blast one event.
/// </summary>
public static class FeedbackTemplates
{
    public const string MuzzleFlashName = "MuzzleFlash", BloodPoolName = "BloodPool", ScorchName = "Scorch";

    /// <summary>A white-hot flare at the muzzle, a few sparks thrown forward, and a warm glow on the floor under it for a moment.</summary>
    public static readonly ObjectTemplate MuzzleFlash = new(MuzzleFlashName, () =>
    {
        // The flare's life is the whole effect's: the pool takes it back when the flare is gone.
        var o = Burst(MuzzleFlashName, p => Flare(p, 0.12f, 1f, 0.3f, new Color(1f, 0.95f, 0.75f, 1f), new Color(1f, 0.7f, 0.3f, 0f)));
        Child(o, "Sparks", new Vector3(0, 0, 0.15f), p =>
        {
            p.StartLifetime = 0.12f;
            p.BurstCount = 5;
            p.Spread = 25f;
            p.StartSpeedMin = 6f;
            p.StartSpeedMax = 11f;
            p.Gravity = 0f;
            p.StartSize = 0.16f;
            p.EndSize = 0.04f;
            p.StartColor = new Color(1f, 0.9f, 0.55f, 1f);
            p.EndColor = new Color(1f, 0.5f, 0.15f, 0f);
            p.Blend = ParticleBlend.Additive;
        });
        // The light the shot throws: a broad, faint glow low down, where the floor catches it.
        Child(o, "Glow", new Vector3(0, -0.9f, 0.3f), p =>
            Flare(p, 0.08f, 3.2f, 2.6f, new Color(1f, 0.7f, 0.35f, 0.35f), new Color(1f, 0.55f, 0.2f, 0f)));
        return o;
    });

    /// <summary>A dark red pool where an enemy fell, fading after a few seconds.</summary>
    public static readonly ObjectTemplate BloodPool = new(BloodPoolName, () =>
        Mark(BloodPoolName, new Color(0.38f, 0.02f, 0.03f, 1f), 1.6f, opacity: 0.75f, hold: 5f, fade: 3f));

    /// <summary>A black scorch where something blew up, slower to go than blood.</summary>
    public static readonly ObjectTemplate Scorch = new(ScorchName, () =>
        Mark(ScorchName, new Color(0.05f, 0.04f, 0.03f, 1f), 1f, opacity: 0.8f, hold: 7f, fade: 4f));

    /// <summary>A quick bright flare where a shot lands: big enough to read from the camera's height.</summary>
    public static void AddImpactFlare(SceneObject effect, Color color, float size) =>
        Child(effect, "Flare", Vector3.Zero, p => Flare(p, 0.1f, size, size * 1.4f, color, color.WithAlpha(0f)));

    /// <summary>What turns a fireball into one blast: a white flash filling it at once, and dark smoke rising after.</summary>
    public static void AddBlastFlashAndSmoke(SceneObject sphere)
    {
        Child(sphere, "Flash", Vector3.Zero, p =>
            Flare(p, 0.16f, 5.5f, 7f, new Color(1f, 0.95f, 0.8f, 0.9f), new Color(1f, 0.6f, 0.2f, 0f)));
        Child(sphere, "Smoke", new Vector3(0, 0.4f, 0), p =>
        {
            p.StartLifetime = 1.5f;
            p.LifetimeVariation = 0.3f;
            p.BurstCount = 18;
            p.Spread = 360f;
            p.EmitRadius = 0.8f;
            p.StartSpeedMin = 0.8f;
            p.StartSpeedMax = 2.2f;
            p.Gravity = -0.25f;
            p.Drag = 1.4f;
            p.StartSize = 0.9f;
            p.EndSize = 2.4f;
            p.StartColor = new Color(0.16f, 0.14f, 0.13f, 0.7f);
            p.EndColor = new Color(0.3f, 0.28f, 0.27f, 0f);
            p.Blend = ParticleBlend.Alpha;
        });
    }

    /// <summary>One still, additive glow that swells or shrinks from <paramref name="startSize"/> to <paramref name="endSize"/> and fades.</summary>
    private static void Flare(ParticleSystem p, float life, float startSize, float endSize, Color start, Color end)
    {
        p.StartLifetime = life;
        p.LifetimeVariation = 0f;
        p.BurstCount = 1;
        p.Spread = 0f;
        p.StartSpeedMin = p.StartSpeedMax = 0f;
        p.Gravity = 0f;
        p.StartSize = startSize;
        p.EndSize = endSize;
        p.SizeVariation = 0.1f;
        p.StartColor = start;
        p.EndColor = end;
        p.Blend = ParticleBlend.Additive;
    }

    private static SceneObject Burst(string name, Action<ParticleSystem> setUp)
    {
        var o = new SceneObject(name);
        var p = o.AddComponent<ParticleSystem>();
        setUp(p);
        o.AddComponent<ParticleDestroyer>().particle = p;
        return o;
    }

    private static void Child(SceneObject parent, string name, Vector3 at, Action<ParticleSystem> setUp)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnActivate = true;
        setUp(p);
    }

    /// <summary>A flat disc of <paramref name="size"/> across, just above the floor, drawn without light or shadow.</summary>
    private static SceneObject Mark(string name, Color color, float size, float opacity, float hold, float fade)
    {
        var o = new SceneObject(name);
        var disc = new SceneObject("Disc");
        disc.Transform.SetParent(o.Transform, false);
        disc.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        disc.Transform.LocalScale = new Vector3(size, 1f, size);
        disc.AddComponent<MeshFilter>().Mesh = MarkMesh;
        var mr = disc.AddComponent(new MeshRenderer
        {
            Material = new Material(name, color, lit: false),
            CastsShadows = false,
        });
        var mark = o.AddComponent<FloorMark>();
        mark.mark = mr;
        mark.opacity = opacity;
        mark.holdSeconds = hold;
        mark.fadeSeconds = fade;
        return o;
    }

    private static Mesh? markMesh;

    /// <summary>A disc of 24 sides, one unit across, facing up.</summary>
    private static Mesh MarkMesh => markMesh ??= BuildDisc(24);

    private static Mesh BuildDisc(int sides)
    {
        var vertices = new Vector3[sides + 1];
        var normals = new Vector3[sides + 1];
        var triangles = new int[sides * 3];
        for (var i = 0; i <= sides; i++) normals[i] = Vector3.UnitY;
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f);
            // Wound so that the side facing up is the one the renderer draws (the window test looks).
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = 1 + (i + 1) % sides;
            triangles[i * 3 + 2] = 1 + i;
        }
        var mesh = new Mesh("MarkDisc");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetNormals(normals);
        return mesh;
    }
}

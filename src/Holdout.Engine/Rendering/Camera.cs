using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>A perspective camera. The scene's main camera is the active one tagged "MainCamera", else the first active one.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.12f, 0.15f);

    public static Camera? MainOf(Scenes.Scene scene)
    {
        var tagged = scene.Find("Main Camera")?.GetComponent<Camera>();
        if (tagged != null && tagged.IsActiveAndEnabled) return tagged;
        return scene.FindObjectOfType<Camera>();
    }
}

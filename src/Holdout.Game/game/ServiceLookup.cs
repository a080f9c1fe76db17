using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>
/// A service's <c>inst</c> outlives its scene (a level left for the menu, a test's world dropped). These helpers
/// give the instance only when it lives in the asker's scene, so a stale one is never driven.
/// </summary>
internal static class ServiceLookup
{
    public static T? In<T>(this T? service, Component asker) where T : Component =>
        service != null && !service.IsDestroyed && service.SceneObject.Scene != null &&
        ReferenceEquals(service.SceneObject.Scene, asker.SceneObject.Scene)
            ? service
            : null;
}

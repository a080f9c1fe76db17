using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

/// <summary>Something drawn in its object's <see cref="UI.RectTransform"/>: an image or a label.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it: hits block the world below and find the element's handlers.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a button to show its hover, press and disabled states; multiplied with <see cref="Color"/>.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public Color FinalColor => Color * StateTint;

    /// <summary>The rectangle of the same object; one is added if the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rect == null || rect.SceneObject != SceneObject)
                rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return rect;
        }
    }
}

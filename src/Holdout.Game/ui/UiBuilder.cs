using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game;

namespace Holdout.Game.Scenes;

/// <summary>The one set of helpers that build widget objects for every screen, with the game's shared look.</summary>
public static class UiBuilder
{
    private static Sprite? circle;

    public static readonly Color Panel = new(0.06f, 0.07f, 0.09f, 0.82f);
    public static readonly Color ButtonFace = new(0.16f, 0.42f, 0.62f, 1f);
    public static readonly Color AccentFace = new(0.78f, 0.46f, 0.12f, 1f);
    public static readonly Color TextColor = new(0.96f, 0.96f, 0.94f, 1f);
    public static readonly Color MutedText = new(0.72f, 0.75f, 0.78f, 1f);

    /// <summary>Buttons are at least this tall, so a thumb hits them on a phone held sideways.</summary>
    public const float MinTouchHeight = 96f;

    /// <summary>Top left, top centre, centre and the other anchor points of a parent rectangle.</summary>
    public static readonly Vector2 TopLeft = new(0, 0), TopCenter = new(0.5f, 0), TopRight = new(1, 0),
        MiddleLeft = new(0, 0.5f), Center = new(0.5f, 0.5f), MiddleRight = new(1, 0.5f),
        BottomLeft = new(0, 1), BottomCenter = new(0.5f, 1), BottomRight = new(1, 1);

    public static SceneObject Canvas(string name, int sortOrder)
    {
        var root = new SceneObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        root.AddComponent<RectTransform>().Stretch();
        return root;
    }

    /// <summary>An empty widget placed in its parent.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>A widget that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>().Stretch();
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>A screen filling its parent behind a tinted backdrop that takes the pointer, so nothing below is clicked.</summary>
    public static SceneObject Backdrop(SceneObject parent, string name, Color color)
    {
        var screen = Fill(parent, name);
        var back = screen.AddComponent<Image>();
        back.Color = color;
        back.RaycastTarget = true;
        return screen;
    }

    public static Image Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool catchesPointer = false)
    {
        var o = Node(parent, name, anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A rounded panel in a colour.</summary>
    public static Image RoundedPanel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Image(parent, name, anchor, position, size, color);
        image.Sprite = UISprites.Panel;
        image.Type = ImageType.Sliced;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string content, int fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.Center, Color? color = null)
    {
        var o = Node(parent, name, anchor, position, size);
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? TextColor;
        return text;
    }

    /// <summary>A text that fills its parent.</summary>
    public static Text FillLabel(SceneObject parent, string name, string content, int fontSize, Color? color = null)
    {
        var o = Fill(parent, name);
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color ?? TextColor;
        return text;
    }

    /// <summary>
    /// A button with a face, a caption child named "Label", the grow-and-shrink feedback and its sounds, and the
    /// click action.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string caption, int fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, Color? face = null)
    {
        var o = Node(parent, name, anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = face ?? ButtonFace;
        image.Sprite = UISprites.Button;
        image.Type = ImageType.Sliced;
        var button = o.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        BindFeedback(o);
        if (caption.Length > 0) FillLabel(o, "Label", caption, fontSize);
        return button;
    }

    public static readonly Color HintPlate = new(0.03f, 0.035f, 0.045f, 0.92f);

    /// <summary>
    /// A key-cap badge that names the key while keyboard and mouse are in use and the pad's button while a pad is;
    /// it hides when the device in use has no caption. Its watcher sits on the parent, which stays live.
    /// </summary>
    public static InputHint Hint(SceneObject parent, string name, Vector2 anchor, Vector2 position, string key, string pad, int fontSize = 28,
        GameAction? action = null)
    {
        var width = 28 + fontSize * 0.62f * Math.Max(key.Length, pad.Length);
        var plate = RoundedPanel(parent, name, anchor, position, new Vector2(MathF.Max(fontSize * 2, width), fontSize * 1.7f), HintPlate);
        var label = FillLabel(plate.SceneObject, "Label", key, fontSize);
        label.Bold = true;
        var hint = parent.AddComponent<InputHint>();
        hint.label = label;
        hint.keyCaption = key;
        hint.padCaption = pad;
        hint.hideWith = plate.SceneObject;
        hint.action = action;
        return hint;
    }

    /// <summary>Binds a widget's pointer events to the button feedback (grow under the pointer, shrink while pressed, sounds).</summary>
    public static UIButton BindFeedback(SceneObject o)
    {
        var feedback = o.AddComponent<UIButton>();
        var events = o.GetComponent<PointerEvents>() ?? o.AddComponent<PointerEvents>();
        events.Enter.AddListener(feedback.OnEnter);
        events.Exit.AddListener(feedback.OnExit);
        events.Down.AddListener(feedback.OnClickDown);
        events.Up.AddListener(feedback.OnClickUp);
        return feedback;
    }

    /// <summary>A soft-edged white disc, tinted by the image colour.</summary>
    public static Sprite CircleSprite => circle ??= MakeCircle(128);

    /// <summary>A disc of <paramref name="diameter"/> canvas units: the touch stick, its knob, the fire button.</summary>
    public static Image Circle(SceneObject parent, string name, Vector2 anchor, Vector2 position, float diameter, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<RectTransform>().Place(anchor, position, new Vector2(diameter));
        var image = o.AddComponent<Image>();
        image.Sprite = CircleSprite;
        image.Color = color;
        return image;
    }

    private static Sprite MakeCircle(int size)
    {
        var t = new SpriteTexture(size, size);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r));
            var a = Math.Clamp(r - d, 0f, 1.5f) / 1.5f;
            t.SetPixel(x, y, new Color(1, 1, 1, a));
        }
        return new Sprite("circle", t);
    }
}

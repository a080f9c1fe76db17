using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

/// <summary>
/// A text label: one or more lines (split at '\n') at a font size in canvas reference pixels, aligned in its
/// rectangle. Text that does not fit runs over the rectangle's edges rather than vanishing. Labels let the pointer
/// through unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string content = "";

    // A number shown after a fixed prefix (money, a count), written out only when the text is read: a host that draws
    // nothing never makes the string, and one that draws makes it once per change, not once per change of the game.
    private string numberPrefix = "";
    private long number;
    private bool numberPending, showsNumber;

    public Text() => RaycastTarget = false;

    public string Content
    {
        get
        {
            if (numberPending)
            {
                content = numberPrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                numberPending = false;
            }
            return content;
        }
        set
        {
            content = value ?? "";
            numberPending = showsNumber = false;
        }
    }

    /// <summary>Shows <paramref name="prefix"/> followed by <paramref name="value"/> in invariant digits.</summary>
    public void SetNumber(string prefix, long value)
    {
        if (showsNumber && value == number && string.Equals(prefix, numberPrefix, StringComparison.Ordinal)) return;
        numberPrefix = prefix;
        number = value;
        numberPending = showsNumber = true;
    }

    /// <summary>Height of a line of text in canvas reference pixels.</summary>
    public int FontSize { get; set; } = 32;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    public bool Bold { get; set; }

    /// <summary>Breaks lines at spaces to keep them inside the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>A dark drop shadow under the letters, for text over the busy world.</summary>
    public bool Shadow { get; set; }

    /// <summary>Colour of the drop shadow.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    public override string ToString() => $"Text '{Content}'";
}

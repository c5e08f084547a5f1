namespace Pipebloom.Engine.Ui;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A label laid out in the element's rectangle. The renderer turns <see cref="FontSize"/> into
/// pixels with the draw item's vertical pixel scale, wraps at the rectangle's width when
/// <see cref="Wrap"/> is on, and places the block by <see cref="Alignment"/>.
/// </summary>
public sealed class Text : Graphic
{
    public Text()
    {
        // Labels usually sit on buttons or panels that take the pointer themselves.
        RaycastTarget = false;
    }

    public string Content { get; set; } = "";

    /// <summary>Line height of the font in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Wrap { get; set; } = true;

    /// <summary>
    /// The renderer makes the font smaller, never larger, until the widest line fits the rectangle's
    /// width: for a one-line message that must not wrap, whatever the window's size.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    public bool Bold { get; set; }

    /// <summary>Horizontal position 0 (left), 0.5 (centre) or 1 (right) of the alignment.</summary>
    public float HorizontalAlignment => (int)Alignment % 3 * 0.5f;

    /// <summary>Vertical position 0 (top), 0.5 (middle) or 1 (bottom) of the alignment, in screen terms.</summary>
    public float VerticalAlignment => (int)Alignment / 3 * 0.5f;
}

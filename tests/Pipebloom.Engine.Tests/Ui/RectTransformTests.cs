/*
 * Checks how anchors, pivot, size, position, scale and nesting combine into an element's
 * rectangle, in canvas units and in screen pixels. Each test builds its elements in the delegate
 * passed to UiScene.Boot, which boots the scene and steps one frame, then reads the layout back.
 * Canvas y grows upwards from the bottom left and screen y downwards from the top left, so a
 * conversion both scales and flips. Expected rectangles are written as x, y, width and height, and
 * most go through AssertRect, which allows for float rounding.
 */
using System.Numerics;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Engine.Tests.Ui;

/// <summary>Placement on a 1080×1920 canvas shown on a 540×960 screen (half a pixel per unit).</summary>
public sealed class RectTransformTests
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot point sits at the same fraction of
    /// that span, moved by the position. For "top bar" the span is 1080 by 0, so the size is 1080
    /// by 150; the pivot is at y 1920 - 20 = 1900, so the bottom is 1750. On screen the top is
    /// (1920 - 1900) / 2 = 10. Rectangles are not clipped, hence the -20 in the last row.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Rect> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, local position, canvas rect, screen rect
        { "centred", new(0.5f), new(0.5f), new(0.5f), new(200f, 100f), Vector2.Zero, new(440f, 910f, 200f, 100f), new(220f, 455f, 100f, 50f) },
        { "top right corner", Vector2.One, Vector2.One, Vector2.One, new(100f, 50f), Vector2.Zero, new(980f, 1870f, 100f, 50f), new(490f, 0f, 50f, 25f) },
        { "bottom left, offset", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100f), new(10f, 20f), new(10f, 20f, 100f, 100f), new(5f, 900f, 50f, 50f) },
        { "stretched", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new(0f, 0f, 1080f, 1920f), new(0f, 0f, 540f, 960f) },
        { "stretched, inset", Vector2.Zero, Vector2.One, new(0.5f), new(-100f, -200f), Vector2.Zero, new(50f, 100f, 980f, 1720f), new(25f, 50f, 490f, 860f) },
        { "top bar", new(0f, 1f), Vector2.One, new(0.5f, 1f), new(0f, 150f), new(0f, -20f), new(0f, 1750f, 1080f, 150f), new(0f, 10f, 540f, 75f) },
        { "stretched, moved from its span's pivot", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new(30f, 40f), new(30f, 40f, 1080f, 1920f), new(15f, -20f, 540f, 960f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_size_and_local_position_place_the_element(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, Rect canvasRect, Rect screenRect)
    {
        RectTransform rect = null!;
        UiScene.Boot(ui =>
        {
            var canvas = ui.Canvas();
            // The zero size and default centre anchor are throwaway values, since every placement
            // property is set again below.
            rect = RectTransform.Of(ui.Element(name, canvas, Vector2.Zero));
            rect.SetAnchors(anchorMin, anchorMax);
            rect.Pivot = pivot;
            rect.SizeDelta = sizeDelta;
            rect.AnchoredPosition = position;
        });

        AssertRect(canvasRect, rect.WorldRect);
        AssertRect(screenRect, rect.ScreenRect);
    }

    /// <summary>
    /// On the reference canvas the bottom edge is at 960 + 1000 - 30 = 1930, just 10 units above
    /// the top. The landscape canvas is only 1728 high, so the edge at 864 + 1000 - 30 = 1834
    /// clears it by more.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void A_centred_element_at_local_y_1000_is_above_the_screen(int screenWidth, int screenHeight)
    {
        RectTransform rect = null!;
        UiScene.Boot(ui => rect = RectTransform.Of(ui.Element("Offscreen", ui.Canvas(), new Vector2(60f), new Vector2(0f, 1000f))), new Vector2(screenWidth, screenHeight));

        // Screen y grows downwards, so YMax is the bottom edge, and zero or less means that no
        // part of the element shows.
        Assert.True(rect.ScreenRect.YMax <= 0f, $"bottom edge at {rect.ScreenRect.YMax}");
        Assert.True(rect.ScreenCenter.Y < 0f);
    }

    /// <summary>
    /// The pivot stays at the canvas centre (540, 960) while the size changes around it. Doubled
    /// about its middle, the element starts at 540 - 200 = 340 and 960 - 100 = 860; a scale of zero
    /// leaves an empty rectangle at the pivot.
    /// </summary>
    public static TheoryData<Vector2, float, Rect> Scalings => new()
    {
        // pivot, uniform local scale, canvas rect of a 200×100 element at the canvas centre
        { new(0.5f), 2f, new(340f, 860f, 400f, 200f) },
        { Vector2.Zero, 2f, new(540f, 960f, 400f, 200f) },
        { Vector2.One, 0.5f, new(440f, 910f, 100f, 50f) },
        { new(0.5f), 0f, new(540f, 960f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Scalings))]
    public void Local_scale_scales_the_element_about_its_pivot(Vector2 pivot, float scale, Rect expected)
    {
        RectTransform rect = null!;
        UiScene.Boot(ui =>
        {
            rect = RectTransform.Of(ui.Element("Popup", ui.Canvas(), new Vector2(200f, 100f)));
            rect.Pivot = pivot;
            rect.Transform.LocalScale = new Vector3(scale);
        });

        AssertRect(expected, rect.WorldRect);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_share_its_offset_and_scale()
    {
        RectTransform corner = null!;
        RectTransform inScaled = null!;
        RectTransform underPlain = null!;
        UiScene.Boot(ui =>
        {
            var canvas = ui.Canvas();
            // The expected numbers rely on Place using the anchor point as the pivot too: the box
            // then covers 100 to 500, and the corner element, hung by its own top right, covers
            // 450 to 500.
            var box = RectTransform.Of(ui.Element("Box", canvas, new Vector2(400f), new Vector2(100f), anchor: Vector2.Zero));
            corner = RectTransform.Of(ui.Element("Corner", box, new Vector2(50f), anchor: Vector2.One));

            var scaled = ui.Element("Scaled", canvas, new Vector2(300f));
            scaled.Transform.LocalScale = new Vector3(2f);
            // The parent's scale applies to the child's offset as well as its size: the centre is
            // at 540 + 100 * 2 = 740 and the width is 50 * 2 = 100, so the left edge is 690.
            inScaled = RectTransform.Of(ui.Element("InScaled", scaled.GetComponent<RectTransform>()!, new Vector2(50f), new Vector2(100f, 0f)));

            // A plain grouping object fills its parent and passes its offset on.
            var group = canvas.Engine.CreateObject("Group", canvas.GameObject);
            // This moves the child's centre to (550, 940), so its 20-unit square starts at (540,
            // 930).
            group.Transform.LocalPosition = new Vector3(10f, -20f, 0f);
            underPlain = RectTransform.Of(canvas.Engine.CreateObject("UnderPlain", group));
            underPlain.SizeDelta = new Vector2(20f);
        });

        AssertRect(new Rect(450f, 450f, 50f, 50f), corner.WorldRect);
        AssertRect(new Rect(690f, 910f, 100f, 100f), inScaled.WorldRect);
        AssertRect(new Rect(540f, 930f, 20f, 20f), underPlain.WorldRect);
    }

    [Fact]
    public void Layout_follows_the_transform_without_waiting_for_a_frame()
    {
        RectTransform rect = null!;
        UiScene.Boot(ui => rect = RectTransform.Of(ui.Element("Moving", ui.Canvas(), new Vector2(100f))));

        Assert.Equal(new Vector2(270f, 480f), rect.ScreenCenter);

        rect.Transform.LocalPosition = new Vector3(200f, -400f, 0f);
        // No frame is stepped between the change and the read, so the layout must be worked out
        // from the current transform. The centre moves to (740, 560) on the canvas, which is (370,
        // (1920 - 560) / 2 = 680) on screen.
        Assert.Equal(new Vector2(370f, 680f), rect.ScreenCenter);

        rect.Transform.LocalScale = new Vector3(3f);
        Assert.Equal(150f, rect.ScreenRect.Width, 3);
    }

    /// <summary>
    /// The 100-unit target is 50 pixels wide on screen, covering x 245 to 295 and y 455 to 505; the
    /// points near its edges lie one pixel to either side.
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, true)]
    [InlineData(246f, 456f, true)] // just inside the top left corner
    [InlineData(244f, 480f, false)] // left of it
    [InlineData(270f, 506f, false)] // below it
    public void Hit_test_uses_the_screen_rectangle(float x, float y, bool inside)
    {
        RectTransform rect = null!;
        UiScene.Boot(ui => rect = RectTransform.Of(ui.Element("Target", ui.Canvas(), new Vector2(100f))));

        Assert.Equal(inside, rect.ContainsScreenPoint(new Vector2(x, y)));
    }

    [Fact]
    public void An_element_knows_its_root_canvas_even_through_a_nested_one()
    {
        Canvas outer = null!;
        Canvas inner = null!;
        RectTransform leaf = null!;
        UiScene.Boot(ui =>
        {
            outer = ui.Canvas("Outer");
            inner = ui.Canvas("Inner", parent: outer.GameObject);
            // Placed like any element, the inner canvas covers 100 to 300, so a centred 20-unit
            // leaf starts at 190. The leaf keeps its size, so the nested canvas adds no scale of
            // its own.
            RectTransform.Of(inner.GameObject).Place(Vector2.Zero, new Vector2(200f), new Vector2(100f));
            leaf = RectTransform.Of(ui.Element("Leaf", inner, new Vector2(20f)));
        });

        Assert.True(outer.IsRootCanvas);
        Assert.False(inner.IsRootCanvas);
        Assert.Same(outer, leaf.Canvas);
        AssertRect(new Rect(190f, 190f, 20f, 20f), leaf.WorldRect);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Each component may differ by less than a thousandth. A NaN fails every comparison, so a
        // broken layout cannot pass as close.
        var close = MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f;
        Assert.True(close, $"expected {expected}, was {actual}");
    }
}

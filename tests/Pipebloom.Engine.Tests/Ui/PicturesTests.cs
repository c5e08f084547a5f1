/*
 * Checks the built-in pictures, which are drawn by code and looked up by PictureId. General rules
 * such as coverage, transparent corners and repeatable drawing run over the enum's values, so a
 * new id is tested without touching these tests. The remaining tests probe single pixels that tell
 * similar icons apart; those coordinates are tied to the present drawings and must move with them.
 */
using Pipebloom.Engine.Ui;

namespace Pipebloom.Engine.Tests.Ui;

public sealed class PicturesTests
{
    public static TheoryData<PictureId> All => [.. Enum.GetValues<PictureId>()];

    /// <summary>
    /// WhiteSquare is left out because it is not held to the rule of transparent corners.
    /// </summary>
    public static TheoryData<PictureId> Shapes => [.. Enum.GetValues<PictureId>().Where(id => id != PictureId.WhiteSquare)];

    [Theory]
    [InlineData(PictureId.WhiteSquare, 8, 8)]
    [InlineData(PictureId.WhitePanel, 96, 96)]
    [InlineData(PictureId.SpeakerOn, 128, 128)]
    public void Pictures_have_their_sizes(PictureId id, int width, int height)
    {
        var picture = Pictures.Get(id);

        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.Equal(width * height * 4, picture.Pixels.Length);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_picture_has_a_real_amount_of_opaque_pixels(PictureId id)
    {
        var picture = Pictures.Get(id);

        // The share of pixels at least half opaque; a 128×128 picture needs 1311 of its 16384.
        Assert.True(Coverage(picture) > 0.08, $"{id} is almost blank");
        Assert.False(string.IsNullOrEmpty(picture.Name));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shaped_pictures_leave_their_corner_transparent(PictureId id)
    {
        var picture = Pictures.Get(id);

        // Exactly 0, so not even the soft edge of a shape may reach these two corners.
        Assert.Equal(0, picture.AlphaAt(0, 0));
        Assert.Equal(0, picture.AlphaAt(picture.Width - 1, picture.Height - 1));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Drawing_is_deterministic_and_the_shared_copy_is_made_once(PictureId id)
    {
        var first = Pictures.Render(id);
        var second = Pictures.Render(id);

        // Render draws a new picture at each call while Get keeps handing out one shared object,
        // so equality is checked on the pixels and identity separately.
        Assert.NotSame(first, second);
        Assert.Equal(first.Pixels, second.Pixels);
        Assert.Equal(first.Pixels, Pictures.Get(id).Pixels);
        Assert.Same(Pictures.Get(id), Pictures.Get(id));
    }

    [Fact]
    public void The_filled_star_covers_more_than_the_empty_one()
    {
        var filled = OpaquePixels(Pictures.StarFilled);
        var empty = OpaquePixels(Pictures.StarEmpty);

        // Multiplying before the integer division keeps the ratio at 1.5; 3 / 2 on its own would
        // be 1.
        Assert.True(filled > empty * 3 / 2, $"filled {filled}, empty {empty}");
        // The same point inside both stars: open in the outlined one, solid in the filled one.
        Assert.Equal(0, Pictures.StarEmpty.AlphaAt(64, 68));
        Assert.Equal(255, Pictures.StarFilled.AlphaAt(64, 68));
    }

    [Fact]
    public void The_two_speakers_share_the_body_and_differ_on_the_right()
    {
        var on = Pictures.SpeakerOn;
        var off = Pictures.SpeakerOff;

        Assert.Equal(255, on.AlphaAt(30, 64));
        Assert.Equal(255, off.AlphaAt(30, 64));

        // The outer wave of the sound passes right of the speaker; the cross sits where the inner wave would.
        Assert.True(on.AlphaAt(104, 64) > 200);
        Assert.Equal(0, off.AlphaAt(104, 64));
        // A limit of 200 lets the probe fall on a slightly softened edge, unlike the exact 255
        // asked of the body.
        Assert.True(off.AlphaAt(96, 64) > 200);
    }

    [Fact]
    public void The_gear_has_a_hole_in_the_middle()
    {
        var gear = Pictures.Gear;

        Assert.Equal(0, gear.AlphaAt(64, 64));
        // Thirty pixels below the centre is past the hole and on solid metal.
        Assert.Equal(255, gear.AlphaAt(64, 64 + 30));
    }

    /// <summary>
    /// The cast comes before the division, which would otherwise be done in integers and give 0 for
    /// any partly filled picture.
    /// </summary>
    private static double Coverage(Picture picture) => OpaquePixels(picture) / (double)(picture.Width * picture.Height);

    private static int OpaquePixels(Picture picture)
    {
        var count = 0;
        for (var i = 3; i < picture.Pixels.Length; i += 4)
        {
            // Half coverage is the cut, so an edge pixel counts either whole or not at all.
            if (picture.Pixels[i] >= 128)
            {
                count++;
            }
        }

        return count;
    }
}

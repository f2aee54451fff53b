/*
 * Checks that RoundPicture cuts a texture to a circle and reuses the result until the source is
 * marked as changed. Object identity shows whether a new cut was made, and single pixels show its
 * shape and colour.
 */
using Tamblor.Engine;
using Tamblor.Game.Screens.Menu;

namespace Tamblor.Game.Tests.Screens;

public class RoundPictureTests
{
    [Fact]
    public void A_picture_is_cut_round_once_and_cut_again_after_its_pixels_change()
    {
        var source = Filled(new Color(200, 40, 40));

        var first = RoundPicture.From(source);
        var again = RoundPicture.From(source);
        Fill(source, new Color(40, 40, 200));
        // Announces the new pixels; the next call must then return a new picture.
        source.MarkChanged();
        var changed = RoundPicture.From(source);

        Assert.Same(first, again);
        // In a 16 by 16 picture the corner lies outside the circle and must be clear, while (8, 8)
        // is at the middle and keeps its colour.
        Assert.Equal(0, first.GetPixel(0, 0).A);
        Assert.Equal(new Color(200, 40, 40), first.GetPixel(8, 8));
        Assert.NotSame(first, changed);
        Assert.Equal(0, changed.GetPixel(0, 0).A);
        Assert.Equal(new Color(40, 40, 200), changed.GetPixel(8, 8));
    }

    private static Texture Filled(Color color)
    {
        var texture = new Texture(16, 16);
        Fill(texture, color);
        return texture;
    }

    private static void Fill(Texture texture, Color color)
    {
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                texture.SetPixel(x, y, color);
            }
        }
    }
}

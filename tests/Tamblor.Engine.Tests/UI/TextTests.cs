/*
 * Checks that clones of a text which has already been drawn show their own contents, not the
 * layout made for the template.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.UI;

namespace Tamblor.Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Copies_of_a_laid_out_text_draw_their_own_contents()
    {
        var template = host.Box("Row", new Vector2(540f, 300f), new Vector2(600f, 80f));
        host.Add<Text>(template, text => text.Content = "template");
        // Lays out the template before it is cloned; without this draw the copies would have no
        // earlier layout to inherit.
        host.Draw();

        host.Run(() =>
        {
            foreach (var name in new[] { "first", "second" })
            {
                template.Clone(null, name).GetComponent<Text>()!.Content = name;
            }
            template.SetActive(false);
        });

        host.Draw();

        // The second frame draws what the first laid out.
        Assert.Equal(["first", "second"], host.DrawnTexts().Order());
    }
}

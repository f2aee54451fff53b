using System.Numerics;
using Tamblor.Desktop.Hosting;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>Draws one frame's draw list into the letterboxed canvas area of the window.</summary>
internal sealed class DrawListRenderer : IDisposable
{
    private readonly ShapeRenderer shapes = new();
    private readonly TextRenderer text;
    private readonly TextureCache textures = new();
    private readonly ClipStack clips = new();

    public DrawListRenderer(FontSet fonts) => text = new TextRenderer(fonts);

    public void Draw(DrawList list, in Letterbox letterbox)
    {
        var canvasToWindow = letterbox.CanvasToWindow;
        clips.Reset(letterbox.CanvasArea);
        foreach (ref readonly var cmd in list.Commands)
        {
            switch (cmd.Kind)
            {
                case DrawKind.PushClip:
                    clips.Push(ToWindow(cmd.ClipRect, letterbox));
                    break;
                case DrawKind.PopClip:
                    clips.Pop();
                    break;
                case DrawKind.Text:
                    text.Draw(cmd, cmd.Transform * canvasToWindow);
                    break;
                case DrawKind.Texture when cmd.Texture is { } texture:
                    shapes.Draw(cmd, cmd.Transform * canvasToWindow, textures.Get(texture));
                    break;
                default:
                    shapes.Draw(cmd, cmd.Transform * canvasToWindow, 0);
                    break;
            }
        }
        clips.End();
        textures.NextFrame();
    }

    public void Dispose() => textures.Dispose();

    private static Vector4 ToWindow(Vector4 canvasRect, in Letterbox letterbox)
    {
        var topLeft = letterbox.ToWindow(new Vector2(canvasRect.X, canvasRect.Y));
        return new Vector4(topLeft, canvasRect.Z * letterbox.Scale, canvasRect.W * letterbox.Scale);
    }
}

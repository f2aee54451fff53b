/*
 * Walks a frame's visible commands in order, sending each to the text or shape renderer or to the
 * clip stack. A cached group goes to LayerCache, which may call back into DrawCommands to paint
 * the group into its own texture with a separate clip stack. Both paths end in DrawCommand, so the
 * matrix and clip stack passed in decide where the output lands.
 */
using System.Numerics;
using Tamblor.Desktop.Hosting;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>Draws what shows of one frame's draw list into the letterboxed canvas area of the window.</summary>
internal sealed class DrawListRenderer : IDisposable
{
    private readonly ShapeRenderer shapes = new();
    private readonly TextRenderer text;
    private readonly TextureCache textures = new();
    private readonly LayerCache layers;
    private readonly ClipStack clips = new();

    /// <summary>
    /// The font set is shared by text and layers and stays the caller's to dispose; Dispose here
    /// leaves it alone.
    /// </summary>
    public DrawListRenderer(FontSet fonts)
    {
        text = new TextRenderer(fonts);
        layers = new LayerCache(fonts);
    }

    /// <summary>When false, static layers draw command by command like everything else.</summary>
    public bool CachesLayers { get; set; } = true;

    /// <summary>How many times a static layer was drawn into its cached picture.</summary>
    public int LayerBakes => layers.Bakes;

    public void Draw(DrawList list, in Letterbox letterbox)
    {
        var canvasToWindow = letterbox.CanvasToWindow;
        clips.Reset(letterbox.CanvasArea);
        var commands = list.VisibleCommands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            if (cmd.Kind == DrawKind.CachedGroup)
            {
                if (CachesLayers && cmd.Layer is { } layer && layers.Draw(layer, commands.Slice(i + 1, cmd.GroupLength), letterbox, this, clips))
                {
                    // With the header at 4 and a GroupLength of 3, i becomes 7 and the loop's
                    // increment moves on to 8.
                    i += cmd.GroupLength;
                }
                // If no cached picture was drawn, i still points at the header, so the group's
                // commands come next as ordinary ones.
                continue;
            }
            DrawCommand(cmd, canvasToWindow, clips);
        }
        clips.End();
        textures.NextFrame();
        layers.NextFrame();
    }

    /// <summary>Draws commands through <paramref name="canvasToTarget"/>; nested cached groups draw their commands.</summary>
    public void DrawCommands(ReadOnlySpan<DrawCommand> commands, in Matrix3x2 canvasToTarget, ClipStack targetClips)
    {
        foreach (ref readonly var cmd in commands)
        {
            if (cmd.Kind != DrawKind.CachedGroup)
            {
                DrawCommand(cmd, canvasToTarget, targetClips);
            }
        }
    }

    public void Dispose()
    {
        textures.Dispose();
        layers.Dispose();
    }

    private void DrawCommand(in DrawCommand cmd, in Matrix3x2 canvasToTarget, ClipStack targetClips)
    {
        switch (cmd.Kind)
        {
            case DrawKind.PushClip:
                // Clip rectangles are already in canvas space, so cmd.Transform is not applied.
                targetClips.Push(ToTarget(cmd.ClipRect, canvasToTarget));
                break;
            case DrawKind.PopClip:
                targetClips.Pop();
                break;
            case DrawKind.Text:
                // Row vectors multiply from the left: local to canvas first, then canvas to
                // target.
                text.Draw(cmd, cmd.Transform * canvasToTarget);
                break;
            case DrawKind.Texture when cmd.Texture is { } texture:
                shapes.Draw(cmd, cmd.Transform * canvasToTarget, textures.Get(texture));
                break;
            default:
                // A Texture command with a null texture also lands here, with texture id 0.
                shapes.Draw(cmd, cmd.Transform * canvasToTarget, 0);
                break;
        }
    }

    /// <summary>A canvas rectangle through a scale-and-offset matrix.</summary>
    private static Vector4 ToTarget(Vector4 canvasRect, in Matrix3x2 canvasToTarget)
    {
        var topLeft = Vector2.Transform(new Vector2(canvasRect.X, canvasRect.Y), canvasToTarget);
        // M11 scales both sides, which holds only for uniform scaling without rotation.
        return new Vector4(topLeft, canvasRect.Z * canvasToTarget.M11, canvasRect.W * canvasToTarget.M11);
    }
}

/*
 * Extends the headless host with helpers that the UI tests share: building objects, configuring
 * components, reading draw commands and dragging. `DrawnTexts` builds on `Drawn`, which draws anew
 * on every call, so a test that needs several facts about one frame should keep the result.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;

namespace Tamblor.Engine.Tests.UI;

internal static class UiFixture
{
    /// <summary>An object with a rectangle, made inside the host's instance.</summary>
    public static GameObject Box(this HeadlessHost host, string name, Vector2 position, Vector2 size, GameObject? parent = null)
    {
        var obj = host.Create(name, parent);
        obj.LocalPosition = position;
        obj.Size = size;
        return obj;
    }

    public static T Add<T>(this HeadlessHost host, GameObject obj, Action<T> configure) where T : Component, new()
    {
        var component = host.Add<T>(obj);
        // The component is already attached when `configure` runs, so its setters act on a live
        // component.
        host.Run(() => configure(component));
        return component;
    }

    public static DrawCommand[] Drawn(this HeadlessHost host, DrawKind kind) =>
        [.. host.Draw().Commands.ToArray().Where(c => c.Kind == kind)];

    public static string[] DrawnTexts(this HeadlessHost host) => [.. host.Drawn(DrawKind.Text).Select(c => c.Text!)];

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="moves"/> steps and releases, all in one frame.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int moves = 4)
    {
        var input = host.Game.Input;
        input.QueuePointerDown(from);
        for (var i = 1; i <= moves; i++)
        {
            // The cast avoids integer division, which would give 0 until the last move. Four moves
            // land at 0.25, 0.5, 0.75 and 1, so the last is exactly at `to`.
            input.QueuePointerMove(Vector2.Lerp(from, to, i / (float)moves));
        }
        input.QueuePointerUp(to);
        host.Step();
    }
}

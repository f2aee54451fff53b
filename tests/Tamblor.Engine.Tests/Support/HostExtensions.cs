using Tamblor.Engine.Hosting;

namespace Tamblor.Engine.Tests.Support;

public static class HostExtensions
{
    /// <summary>The journal lines written since the last take, read inside the host's instance.</summary>
    public static string[] TakeJournal(this HeadlessHost host) => host.Run(HookJournal.Take);

    /// <summary>A root object made inside the host's instance.</summary>
    public static GameObject Create(this HeadlessHost host, string name, GameObject? parent = null) =>
        new(host.Game, name, parent);

    public static T Add<T>(this HeadlessHost host, GameObject obj) where T : Component, new() =>
        host.Run(obj.AddComponent<T>);

    public static string[] Warnings(this HeadlessHost host) =>
        [.. host.LogLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message)];

    public static string[] Errors(this HeadlessHost host) =>
        [.. host.LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];
}

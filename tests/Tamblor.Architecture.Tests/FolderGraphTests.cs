/*
 * Builds a graph of which folder of the game uses which, from the type dependencies in the shared
 * architecture model, and fails if a depth-first search finds a way back to a folder it came from.
 * The graph is written to the test output before the check, so a failure can be read beside the
 * whole picture.
 */
using Xunit.Abstractions;

namespace Tamblor.Architecture.Tests;

/// <summary>The folders of the game, each a subsystem, stack up: none uses a folder that uses it back.</summary>
public sealed class FolderGraphTests(ITestOutputHelper output)
{
    [Fact]
    public void The_folders_of_the_game_use_each_other_without_a_cycle()
    {
        var graph = FolderGraph();
        foreach (var (folder, uses) in graph)
        {
            output.WriteLine($"{folder} -> {string.Join(", ", uses)}");
        }
        Assert.Empty(Cycles(graph));
    }

    /// <summary>Every cycle of the graph once, as the path that closes it (a depth-first search over the folders).</summary>
    private static List<string> Cycles(SortedDictionary<string, SortedSet<string>> graph)
    {
        var cycles = new List<string>();
        var done = new HashSet<string>(StringComparer.Ordinal);
        // The folders from the start of the search down to the current one, in order; meeting one
        // of them again closes a cycle.
        var path = new List<string>();
        void Visit(string folder)
        {
            // The path is checked before the done set, because a folder on the path is already in
            // that set and would otherwise return without its cycle being noted.
            var at = path.IndexOf(folder);
            if (at >= 0)
            {
                // With A using B and B using A, the path is [A, B] when A comes up again at index
                // 0, which gives "A -> B -> A".
                cycles.Add(string.Join(" -> ", path[at..].Append(folder)));
                return;
            }
            if (!done.Add(folder))
            {
                return;
            }
            path.Add(folder);
            foreach (var used in graph.GetValueOrDefault(folder) ?? [])
            {
                Visit(used);
            }
            // Taken off on the way back, so that a sibling visited next is not mistaken for
            // something this folder leads to.
            path.RemoveAt(path.Count - 1);
        }
        foreach (var folder in graph.Keys)
        {
            Visit(folder);
        }
        return cycles;
    }

    /// <summary>Each folder of the game with the other folders its types use.</summary>
    private static SortedDictionary<string, SortedSet<string>> FolderGraph()
    {
        var graph = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var type in DependencyDirectionTests.Code.Types)
        {
            if (Folder(type.Namespace?.FullName) is not { } folder)
            {
                continue;
            }
            if (!graph.TryGetValue(folder, out var uses))
            {
                graph[folder] = uses = new SortedSet<string>(StringComparer.Ordinal);
            }
            foreach (var dependency in type.Dependencies)
            {
                // Uses within the same folder are dropped, since they would show up as a cycle of
                // one.
                if (Folder(dependency.Target?.Namespace?.FullName) is { } used && used != folder)
                {
                    uses.Add(used);
                }
            }
        }
        return graph;
    }

    /// <summary>
    /// The first namespace part below Tamblor.Game: Tamblor.Game.Platform.Ads gives "Platform".
    /// Types directly in Tamblor.Game, or outside it, give null and stay out of the graph.
    /// </summary>
    private static string? Folder(string? ns)
    {
        const string Game = "Tamblor.Game.";
        if (ns is null || !ns.StartsWith(Game, StringComparison.Ordinal))
        {
            return null;
        }
        var rest = ns[Game.Length..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? rest : rest[..dot];
    }
}

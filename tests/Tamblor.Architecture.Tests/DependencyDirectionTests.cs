/*
 * Loads the assemblies into one ArchUnitNET model and checks, by namespace patterns, that code of
 * one layer does not depend on another. Each row of forbidden pairs becomes its own run of the
 * theory. The model is static, so the other architecture tests read it too instead of loading it
 * again.
 */
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using Tamblor.Engine;
using Tamblor.Game.Rules;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Tamblor.Architecture.Tests;

/// <summary>Which project and which folder of the game may use which: the layers only ever look down.</summary>
public sealed class DependencyDirectionTests
{
    /// <summary>
    /// Each type is only a handle to its assembly, so moving one to another project changes what
    /// every rule sees.
    /// </summary>
    internal static readonly ArchUnitNET.Domain.Architecture Code = new ArchLoader().LoadAssemblies(
        typeof(GameInstance).Assembly,
        typeof(GameManager).Assembly,
        typeof(Protocol.Realtime.IRoomsHub).Assembly,
        typeof(Server.ServerSettingsException).Assembly).Build();

    /// <summary>
    /// The ending (\.|$) stops a match at a whole namespace part, and the lookahead in the fifth
    /// row spares the rules themselves: Tamblor.Game.Match is forbidden to them,
    /// Tamblor.Game.Rules.Dice is not.
    /// </summary>
    public static TheoryData<string, string, string> Forbidden => new()
    {
        { "the engine knows no game", @"^Tamblor\.Engine(\.|$)", @"^Tamblor\.(Game|Protocol|Server|Desktop)(\.|$)" },
        { "the wire contracts know nothing of ours", @"^Tamblor\.Protocol(\.|$)", @"^Tamblor\.(Engine|Game|Server|Desktop)(\.|$)" },
        { "the server never knows the game", @"^Tamblor\.Server(\.|$)", @"^Tamblor\.(Engine|Game|Desktop)(\.|$)" },
        { "the game knows no server and no window", @"^Tamblor\.Game(\.|$)", @"^Tamblor\.(Server|Desktop)(\.|$)" },
        { "the rules know nothing else of the game", @"^Tamblor\.Game\.Rules(\.|$)", @"^Tamblor\.Game\.(?!Rules(\.|$))" },
        { "the rules know no network", @"^Tamblor\.Game\.Rules(\.|$)", @"^(Tamblor\.Protocol|System\.Net|Microsoft\.AspNetCore)(\.|$)" },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void Code_only_uses_what_lies_below_it(string rule, string from, string to) =>
        Types().That().ResideInNamespaceMatching(from)
            .Should().NotDependOnAny(Types().That().ResideInNamespaceMatching(to))
            .Because(rule)
            .Check(Code);
}

/*
 * Searches the method calls made by members of the server's types for SignalR's Clients method and
 * fails with the names of the calling members, each listed once.
 */
using System.Text.RegularExpressions;
using ArchUnitNET.Domain.Dependencies;

namespace Tamblor.Architecture.Tests;

/// <summary>SignalR's <c>Clients(ids)</c> walks every connection of the server to find the few it names.</summary>
public sealed partial class NamedSendTests
{
    [Fact]
    public void The_server_sends_to_named_connections_by_one_look_up_each()
    {
        var callers = DependencyDirectionTests.Code.Types
            .Where(type => type.FullName.StartsWith("Tamblor.Server.", StringComparison.Ordinal))
            .SelectMany(type => type.Members)
            .SelectMany(member => member.MemberDependencies.OfType<MethodCallDependency>())
            .Where(call => ClientsByIds().IsMatch(call.TargetMember.FullName))
            .Select(call => call.OriginMember.FullName)
            .Distinct();
        Assert.Empty(callers);
    }

    /// <summary>
    /// The optional part covers the generic interface as well as the plain one, and the bracket
    /// after the name keeps longer names such as ClientsExcept out.
    /// </summary>
    [GeneratedRegex(@"Microsoft\.AspNetCore\.SignalR\.IHubClients(`1<.*>)?::Clients\(")]
    private static partial Regex ClientsByIds();
}

namespace Tamblor.EndToEnd.Tests.Infrastructure;

/// <summary>One server per store, shared by every end-to-end test class of the collection.</summary>
[CollectionDefinition(Name)]
public sealed class ServerCollection : ICollectionFixture<ServerFixture>
{
    public const string Name = "Server";
}

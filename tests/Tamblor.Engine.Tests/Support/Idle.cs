namespace Tamblor.Engine.Tests.Support;

/// <summary>A component with no behaviour, to own routines started by a test.</summary>
public sealed class Idle : Component
{
}

namespace Tamblor.Load;

/// <summary>A scenario could not get its players ready (sign-in, connection or seating failed), so nothing was measured.</summary>
internal sealed class LoadSetupException(string message, Exception? inner = null) : Exception(message, inner);

namespace Tamblor.Load;

/// <summary>Counts a scenario's errors from any thread and prints the first few, so a broken run does not flood the console.</summary>
internal sealed class ErrorTally
{
    private const int Printed = 10;
    private long count;

    public long Count => Interlocked.Read(ref count);

    public void Add(string description)
    {
        if (Interlocked.Increment(ref count) <= Printed)
        {
            Console.Error.WriteLine(description);
        }
    }
}

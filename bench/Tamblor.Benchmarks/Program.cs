// Prints one greeting line and exits without starting a benchmark.
Console.WriteLine("Hello, World!");

// Prints a fixed greeting and exits, without starting any benchmark.
Console.WriteLine("Hello, World!");

// Prints a single word to the console and then exits.
Console.WriteLine("bench");

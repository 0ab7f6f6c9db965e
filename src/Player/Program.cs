Console.WriteLine("Kestrel player");

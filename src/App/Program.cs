Console.WriteLine("Brevanto");

Console.WriteLine("Orv");

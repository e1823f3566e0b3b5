Console.WriteLine("Orv development server");

System.Console.WriteLine("artgen");

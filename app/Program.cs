System.Console.WriteLine("salon");

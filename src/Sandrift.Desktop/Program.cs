Console.WriteLine("Sandrift");

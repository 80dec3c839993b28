Console.WriteLine("bench=pending");

Console.WriteLine("Hollowbrook Bakery");

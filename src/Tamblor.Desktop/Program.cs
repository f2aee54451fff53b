Console.WriteLine("Tamblor");

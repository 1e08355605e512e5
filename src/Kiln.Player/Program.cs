Console.WriteLine("kiln-player");

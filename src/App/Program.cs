Console.WriteLine("TableFlick: the desktop backend is not built yet.");

// The window comes next; until then the program says so instead of failing to build.
System.Console.Error.WriteLine("RailFist: the desktop window is not built yet; run src/RailFist.Sim for the headless game.");
return 1;

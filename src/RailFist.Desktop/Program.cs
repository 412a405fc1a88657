using RailFist.Desktop.Hosting;

return DesktopProgram.Run(args);

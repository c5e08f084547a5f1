using Pipebloom.Desktop;

return DesktopCommandLine.Run(args, Console.Out, Console.Error, options => new DesktopHost(options, Console.Error).Run());

using Pipebloom.Desktop;

if (args.Length > 0 && args[0] == CheckLevelsCommand.Name)
{
    return CheckLevelsCommand.Run(args[1..], Console.Out, Console.Error);
}

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (DesktopUsageException ex)
{
    Console.Error.WriteLine($"Pipebloom: {ex.Message}{Environment.NewLine}{Environment.NewLine}{DesktopOptions.Usage}");
    return ExitCodes.Usage;
}

if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return ExitCodes.Ok;
}

return new DesktopHost(options, Console.Error).Run();

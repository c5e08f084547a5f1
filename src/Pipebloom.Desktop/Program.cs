using Pipebloom.Desktop;

return DesktopCommandLine.Run(args, Console.Out, Console.Error, options =>
{
    CrashReports.Install(options.DataDirectory, Console.Error);
    return new DesktopHost(options, Console.Error).Run();
});

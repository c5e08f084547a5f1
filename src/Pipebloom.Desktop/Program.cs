using Pipebloom.Desktop;
using Pipebloom.Engine.Hosting;

// The start-up trace times every step from here on; this thread is the main thread.
StartupTrace.Begin();
StartupTrace.Mark("program entered");
return DesktopCommandLine.Run(args, Console.Out, Console.Error, options =>
{
    CrashReports.Install(options.DataDirectory, Console.Error);
    return new DesktopHost(options, Console.Error).Run();
});

using Pipebloom.Desktop;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Settings;

// The start-up trace times every step from here on; this thread is the main thread.
StartupTrace.Begin();
StartupTrace.Mark("program entered");

// While the command line is read: the settings store is the window's first wait.
_ = SqliteSettingsStore.WarmUp();
return DesktopCommandLine.Run(args, Console.Out, Console.Error, options => GameRun.Run(options, Console.Out, Console.Error));

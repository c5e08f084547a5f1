using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Game.Content;

namespace Pipebloom.Desktop;

/// <summary>
/// The program's command line, on System.CommandLine: the game's options on the root command, and
/// <c>check-levels [N ...]</c>, <c>notifications</c>, <c>bench-render</c> and <c>icons</c> as commands of their own. A problem is told in one line of our own
/// words followed by <see cref="DesktopOptions.Usage"/>, and -h/--help prints that same text, so
/// what a player reads is what the README shows rather than the library's generated help.
/// </summary>
/// <remarks>
/// Each value is checked where the library converts it (an option's custom parser), so an option
/// added later states its own rules in one place. Any value that is empty, blank or starts with '-'
/// is refused: a value that looks like an option is far more often a forgotten value than a name.
/// The one option whose values may be negative (--clock-shift) takes a minus before a digit or a
/// point as a number, since no option's name looks like that.
/// </remarks>
internal sealed class DesktopCommandLine
{
    private static readonly ParserConfiguration Configuration = new()
    {
        // There is one short option, so nothing to bundle, and "-5" stays one word.
        EnablePosixBundling = false,
        // "@name" is a value like any other here, not a file of further arguments.
        ResponseFileTokenReplacer = null,
    };

    private readonly RootCommand _root = new();
    private readonly Option<string?> _dataDirectory = ValueOption<string>("--data-dir", AnyText);
    private readonly Option<string?> _scene = ValueOption<string>("--scene", AnyText);
    private readonly Option<int?> _frames = ValueOption<int?>("--frames", ParseFrames);
    private readonly Option<string?> _screenshot = ValueOption<string>("--screenshot", ParseScreenshot);
    private readonly Option<bool> _windowed = FlagOption("--windowed");
    private readonly Option<double?> _adFill = ValueOption<double?>("--ad-fill", ParseFill);
    private readonly Option<double?> _adLatency = ValueOption<double?>("--ad-latency", ParseLatency);
    private readonly Option<bool> _offline = FlagOption("--offline");
    private readonly Option<AdKind?> _showAd = ValueOption<AdKind?>("--show-ad", ParseAdKind);
    private readonly Option<string?> _firstPage = ValueOption<string>("--first-page", AnyText);
    private readonly Option<string?> _showPopUp = ValueOption<string>("--show-popup", ParsePopUp);
    private readonly Option<double?> _clockShift = ValueOption<double?>("--clock-shift", ParseClockShift, negative: true);
    private readonly Option<DependencyStatus?> _analyticsStatus = ValueOption<DependencyStatus?>("--analytics-status", ParseDependencyStatus);
    private readonly Option<bool> _crash = FlagOption("--crash");
    private readonly Option<WindowSize?> _size = ValueOption<WindowSize?>("--size", ParseSize);
    private readonly Option<bool> _stats = FlagOption("--stats");
    private readonly Option<bool> _uncapped = FlagOption("--uncapped");
    private readonly Option<EdgeSmoothing?> _edges = ValueOption<EdgeSmoothing?>("--edges", ParseEdges);
    private readonly HelpOption _help = new("--help", "-h") { Action = new PrintUsage() };
    private readonly Option<bool> _version = new(VersionName) { Arity = ArgumentArity.Zero, Action = new PrintVersion() };
    private readonly Command _icons = new(IconsCommand.Name);
    private readonly Option<string?> _iconsOut = ValueOption<string>(IconsCommand.OutName, AnyText);
    private readonly Command _checkLevels = new(CheckLevelsCommand.Name);
    private readonly Argument<string[]> _levelNumbers = new("N") { Arity = ArgumentArity.ZeroOrMore };
    private readonly Command _notifications = new(NotificationsCommand.Name);
    private readonly Option<string?> _notificationsDataDirectory = ValueOption<string>("--data-dir", AnyText);
    private readonly Option<bool> _showDue = FlagOption(NotificationsCommand.ShowDueName);
    private readonly Command _benchRender = new(RenderBench.Name);
    private readonly Option<WindowSize?> _benchSize = ValueOption<WindowSize?>("--size", ParseSize);
    private readonly Option<int?> _benchFrames = ValueOption<int?>("--frames", ParseFrames);
    private readonly Argument<string[]> _benchLevels = new("levelN") { Arity = ArgumentArity.ZeroOrMore };

    private DesktopCommandLine(TextWriter output, TextWriter errors, Func<DesktopOptions, int> runGame)
    {
        // The library's own --help, --version and [suggest] give way to this program's own --help and --version (and no directives).
        _root.Options.Clear();
        _root.Directives.Clear();
        foreach (var option in GameOptions)
        {
            _root.Add(option);
        }

        // Recursive by default, so "check-levels -h" prints the usage too.
        _root.Add(_help);
        _root.Add(_version);
        _root.SetAction(result => runGame(OptionsOf(result)));

        _levelNumbers.Validators.Add(result => CheckTokens(result, CheckLevelsCommand.Name + " needs level numbers"));
        _checkLevels.Add(_levelNumbers);
        _checkLevels.Validators.Add(result => RefuseGameOptions(result, CheckLevelsCommand.Name));
        _checkLevels.SetAction(result => CheckLevelsCommand.Run(result.GetValue(_levelNumbers) ?? [], output, errors));
        _root.Add(_checkLevels);
        AddNotifications(output, errors);
        AddBenchRender(output, errors);
        AddIcons(output, errors);
    }

    /// <summary>The option that prints the game's name and version and quits.</summary>
    public const string VersionName = "--version";

    /// <summary><c>icons --out DIR</c>: the icon files for the packages. The game's options do nothing here and are refused.</summary>
    private void AddIcons(TextWriter output, TextWriter errors)
    {
        _icons.Add(_iconsOut);
        _icons.Validators.Add(result =>
        {
            RefuseGameOptions(result, IconsCommand.Name);
            if (result.GetResult(_iconsOut) is not { Implicit: false } given)
            {
                result.AddError($"{IconsCommand.Name} needs {IconsCommand.OutName} DIR");
            }
            else if (given.IdentifierTokenCount > 1)
            {
                result.AddError($"{IconsCommand.OutName} is given more than once");
            }
        });
        _icons.SetAction(result => IconsCommand.Run(result.GetValue(_iconsOut)!, output, errors));
        _root.Add(_icons);
    }

    /// <summary>
    /// <c>notifications [--data-dir DIR] [--show-due]</c>. The data folder may also be named before
    /// the command, as for a game run; the game's other options do nothing here and are refused.
    /// </summary>
    private void AddNotifications(TextWriter output, TextWriter errors)
    {
        _notifications.Add(_notificationsDataDirectory);
        _notifications.Add(_showDue);
        _notifications.Validators.Add(result =>
        {
            RefuseGameOptions(result, NotificationsCommand.Name, except: _dataDirectory);

            var dataDirectories = (result.GetResult(_dataDirectory)?.IdentifierTokenCount ?? 0) + (result.GetResult(_notificationsDataDirectory)?.IdentifierTokenCount ?? 0);
            if (dataDirectories > 1)
            {
                result.AddError("--data-dir is given more than once");
            }

            if (result.GetResult(_showDue) is { IdentifierTokenCount: > 1 })
            {
                result.AddError($"{NotificationsCommand.ShowDueName} is given more than once");
            }
        });
        _notifications.SetAction(result => NotificationsCommand.Run(
            result.GetValue(_notificationsDataDirectory) ?? result.GetValue(_dataDirectory),
            result.GetValue(_showDue),
            output,
            errors));
        _root.Add(_notifications);
    }

    /// <summary>
    /// <c>bench-render [--size WxH] [--frames N] [levelN ...]</c>. It sets up its own run (a window of
    /// the size given, uncapped, offline, with settings of its own), so the game's options are refused.
    /// </summary>
    private void AddBenchRender(TextWriter output, TextWriter errors)
    {
        _benchRender.Add(_benchSize);
        _benchRender.Add(_benchFrames);
        _benchLevels.Validators.Add(result => CheckTokens(result, RenderBench.Name + " needs level names"));
        _benchRender.Add(_benchLevels);
        _benchRender.Validators.Add(result =>
        {
            RefuseGameOptions(result, RenderBench.Name);

            foreach (var option in new Option[] { _benchSize, _benchFrames })
            {
                if (result.GetResult(option) is { IdentifierTokenCount: > 1 })
                {
                    result.AddError($"{option.Name} is given more than once");
                }
            }
        });
        _benchRender.SetAction(result => new RenderBench(
            result.GetValue(_benchLevels) ?? [],
            result.GetValue(_benchSize) ?? new WindowSize(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight),
            result.GetValue(_benchFrames) ?? RenderBench.DefaultFrames,
            output,
            errors).Run());
        _root.Add(_benchRender);
    }

    private Option[] GameOptions => [_dataDirectory, _scene, _frames, _screenshot, _windowed, _adFill, _adLatency, _offline, _showAd, _firstPage, _showPopUp, _clockShift, _analyticsStatus, _crash, _size, _stats, _uncapped, _edges];

    /// <summary>
    /// Runs what the command line asks for and returns the process exit code: the usage on
    /// <paramref name="output"/> for help, the problem and the usage on <paramref name="errors"/> with
    /// <see cref="ExitCodes.Usage"/> for a bad command line, the level check, or else
    /// <paramref name="runGame"/> with the options read.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<DesktopOptions, int> runGame)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        ArgumentNullException.ThrowIfNull(runGame);
        var commandLine = new DesktopCommandLine(output, errors, runGame);
        var (result, problem) = commandLine.Parse(args);
        if (problem is not null)
        {
            errors.WriteLine($"Pipebloom: {problem}{Environment.NewLine}{Environment.NewLine}{DesktopOptions.Usage}");
            return ExitCodes.Usage;
        }

        return result.Invoke(new InvocationConfiguration
        {
            Output = output,
            Error = errors,
            // A fault in the game is the game's to report (or to crash on), not the parser's.
            EnableDefaultExceptionHandler = false,
            ProcessTerminationTimeout = null,
        });
    }

    /// <summary>The options of a game run, or the first problem with the command line; see <see cref="DesktopOptions.Parse"/>.</summary>
    internal static DesktopOptions ParseGameOptions(IReadOnlyList<string> args)
    {
        var commandLine = new DesktopCommandLine(TextWriter.Null, TextWriter.Null, _ => ExitCodes.Ok);
        var (result, problem) = commandLine.Parse(args);
        if (problem is not null)
        {
            throw new DesktopUsageException(problem);
        }

        return result.CommandResult.Command == commandLine._root
            ? commandLine.OptionsOf(result)
            : throw new DesktopUsageException($"{result.CommandResult.Command.Name} is a command of its own, not an option of the game");
    }

    private (ParseResult Result, string? Problem) Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = _root.Parse(args, Configuration);
        return (result, InlineValueProblem(args) ?? Problem(result));
    }

    // The library splits "--name=value" (and "--name:value") itself, but it drops an empty value, so
    // "--frames= 3" would quietly take the next word, and it hands a flag's value to the command as a
    // stray word. Both are told here, where the word is still whole.
    private string? InlineValueProblem(IReadOnlyList<string> args)
    {
        foreach (var arg in args)
        {
            var split = arg.StartsWith('-') ? arg.IndexOfAny(['=', ':']) : -1;
            if (split < 0)
            {
                continue;
            }

            var name = arg[..split];
            if (_help.Name == name || _help.Aliases.Contains(name) || _showDue.Name == name || _version.Name == name || Array.Exists(GameOptions, option => option.Name == name && IsFlag(option)))
            {
                return $"{name} takes no value";
            }

            if (split == arg.Length - 1 && Array.Exists(GameOptions, option => option.Name == name))
            {
                return $"{name} needs a value";
            }
        }

        return null;
    }

    // Stray words first, as they are the likeliest slip, then repeats (which the library would
    // report as too many values), then whatever the options' own checks found. A leading "[word]"
    // is one of the library's directives, which this program has none of; the library would
    // drop it without a word.
    private string? Problem(ParseResult result)
    {
        var directive = result.Tokens.FirstOrDefault(token => token.Type == TokenType.Directive);
        if ((directive?.Value ?? result.UnmatchedTokens.FirstOrDefault()) is { } stray)
        {
            return stray.StartsWith('-') ? $"unknown option '{stray}'" : $"unexpected argument '{stray}'";
        }

        foreach (var option in GameOptions.Append(_help).Append(_version))
        {
            if (result.GetResult(option) is { IdentifierTokenCount: > 1 })
            {
                return $"{option.Name} is given more than once";
            }
        }

        return result.Errors is [var first, ..] ? first.Message : null;
    }

    private DesktopOptions OptionsOf(ParseResult result) => new()
    {
        DataDirectory = result.GetValue(_dataDirectory),
        Scene = result.GetValue(_scene),
        Frames = result.GetValue(_frames),
        ScreenshotPath = result.GetValue(_screenshot),
        Windowed = result.GetValue(_windowed),
        AdFill = result.GetValue(_adFill),
        AdLatency = result.GetValue(_adLatency),
        Offline = result.GetValue(_offline),
        ShowAd = result.GetValue(_showAd),
        FirstPage = result.GetValue(_firstPage),
        ShowPopUp = result.GetValue(_showPopUp),
        ClockShiftHours = result.GetValue(_clockShift),
        AnalyticsStatus = result.GetValue(_analyticsStatus),
        Crash = result.GetValue(_crash),
        Size = result.GetValue(_size),
        Stats = result.GetValue(_stats),
        Uncapped = result.GetValue(_uncapped),
        Edges = result.GetValue(_edges),
        ShowHelp = result.GetResult(_help) is { Implicit: false },
    };

    /// <summary>Each of a command's words is checked by the rules every value follows.</summary>
    private static void CheckTokens(ArgumentResult result, string need)
    {
        foreach (var token in result.Tokens)
        {
            if (ValueProblem(need, token.Value) is { } problem)
            {
                result.AddError(problem);
            }
        }
    }

    /// <summary>
    /// The game's options do nothing for a command; silently ignoring one would mislead. One without a
    /// value lost it to the command's name ("--scene check-levels"), so that is what is told.
    /// </summary>
    private void RefuseGameOptions(CommandResult result, string command, Option? except = null)
    {
        foreach (var option in GameOptions)
        {
            if (option != except && result.GetResult(option) is { Implicit: false } given)
            {
                result.AddError(given.Tokens.Count == 0 && !IsFlag(option) ? $"{option.Name} needs a value" : $"{option.Name} does not go with {command}");
            }
        }
    }

    /// <summary>
    /// An option that takes one value, checked by the rules every value follows and then by
    /// <paramref name="convert"/>, which gives the value or says what it needs instead. The library
    /// is allowed zero values so that a missing one is told in our words too.
    /// </summary>
    /// <param name="negative">A value may be a negative number ("-5", "-0.5", "-.5"), which then goes to <paramref name="convert"/>.</param>
    private static Option<T?> ValueOption<T>(string name, Func<string, (T? Value, string? Need)> convert, bool negative = false) =>
        new(name)
        {
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                var need = $"{name} needs a value";
                T? value = default;
                string? problem;
                if (result.Tokens is not [var token])
                {
                    problem = need;
                }
                else if ((problem = negative && IsNegativeNumber(token.Value) ? null : ValueProblem(need, token.Value)) is null)
                {
                    (value, var what) = convert(token.Value);
                    problem = what is null ? null : $"{name} needs {what}, not '{token.Value}'";
                }

                if (problem is not null)
                {
                    result.AddError(problem);
                }

                return value;
            },
        };

    /// <summary>An option that is given or not, and takes no value.</summary>
    private static Option<bool> FlagOption(string name) => new(name) { Arity = ArgumentArity.Zero };

    private static bool IsFlag(Option option) => option.Arity.MaximumNumberOfValues == 0;

    private static (string?, string?) AnyText(string value) => (value, null);

    private static string? ValueProblem(string need, string value) => value switch
    {
        "" => $"{need}, not an empty one",
        _ when string.IsNullOrWhiteSpace(value) => $"{need}, not a blank one ('{value}')",
        _ when value.StartsWith('-') => $"{need}, not '{value}', which looks like an option",
        _ => null,
    };

    private static bool IsNegativeNumber(string value) =>
        value.Length > 1 && value[0] == '-' && (char.IsAsciiDigit(value[1]) || value[1] == '.');

    private static (int?, string?) ParseFrames(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1
            ? (frames, null)
            : (null, "a whole number of 1 or more");

    private static (double?, string?) ParseFill(string value) =>
        TryParseDecimal(value, out var fill) && fill <= 1 ? (fill, null) : (null, "a fill rate from 0 to 1");

    private static (EdgeSmoothing?, string?) ParseEdges(string value) =>
        SmoothingChoice.Parse(value) is { } way ? (way, null) : (null, "a way to smooth edges: auto, off, filter or msaa4");

    private static (double?, string?) ParseLatency(string value) =>
        TryParseDecimal(value, out var seconds) && seconds <= SimulatedAdNetworkSettings.MaxLatency ? (seconds, null) : (null, "a number of seconds from 0 to 60");

    // Plain digits with an optional point: no sign, exponent, spaces or thousands separators.
    private static bool TryParseDecimal(string value, out double number) =>
        double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out number) && value.Any(char.IsAsciiDigit);

    private static (string?, string?) ParsePopUp(string value) =>
        Game.AppShell.PopUps.PopUpPreview.Names.Contains(value, StringComparer.Ordinal)
            ? (value, null)
            : (null, "a pop-up: " + string.Join(", ", Game.AppShell.PopUps.PopUpPreview.Names));

    // Hours with an optional sign and point, up to ten years either way.
    private static (double?, string?) ParseClockShift(string value) =>
        double.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var hours) && value.Any(char.IsAsciiDigit) && Math.Abs(hours) <= MaxClockShiftHours
            ? (hours, null)
            : (null, "a number of hours from -87600 to 87600");

    private const double MaxClockShiftHours = 87600;

    private static (AdKind?, string?) ParseAdKind(string value) =>
        Enum.TryParse<AdKind>(value, ignoreCase: true, out var kind) && value.All(char.IsAsciiLetter)
            ? (kind, null)
            : (null, "an ad kind: interstitial, rewarded or banner");

    // A status by its own name or by what follows "Unavailable" in it ("missing"), in any case.
    private static (DependencyStatus?, string?) ParseDependencyStatus(string value) =>
        value.All(char.IsAsciiLetter) && (Enum.TryParse<DependencyStatus>(value, ignoreCase: true, out var status) || Enum.TryParse("Unavailable" + value, ignoreCase: true, out status))
            ? (status, null)
            : (null, "a dependency status: available, disabled, invalid, missing, permission, updaterequired, updating or other");

    private static (WindowSize?, string?) ParseSize(string value) =>
        WindowSize.TryParse(value, out var size) && size.IsAllowed
            ? (size, null)
            : (null, $"a window size WxH from {WindowSize.Smallest} to {WindowSize.Largest}");

    // The file format follows the extension, and PNG is the one the tools and tests read.
    private static (string?, string?) ParseScreenshot(string value) =>
        value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? (value, null)
            : (null, "a file name ending in .png");

    /// <summary>--version: "Pipebloom 1.0.0", the version the build stamped.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(AppIdentity.NameAndVersion(AppIdentity.Version));
            return ExitCodes.Ok;
        }
    }

    /// <summary>-h/--help: the usage as the README shows it.</summary>
    private sealed class PrintUsage : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(DesktopOptions.Usage);
            return ExitCodes.Ok;
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick for the game's start-up: a Raylib-cs window of the game's kind (resizable, the same
// log level, multisampled unless "--no-msaa" is given) that clears and draws one frame, timed as the
// game's --stats times its first frame: from the process's start as the system records it to the
// end of the first frame drawn.
//
//   Pipebloom.BareWindow [--size WxH] [--no-msaa]
var width = 1280;
var height = 720;
var multisampled = true;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--no-msaa":
            multisampled = false;
            break;
        case "--size" when i + 1 < args.Length && TryParseSize(args[i + 1], out width, out height):
            i++;
            break;
        default:
            Console.Error.WriteLine("usage: Pipebloom.BareWindow [--size WxH] [--no-msaa]");
            return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisampled ? ConfigFlags.Msaa4xHint : 0));
Raylib.InitWindow(width, height, "Pipebloom bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("Pipebloom.BareWindow: the window could not be opened");
    return 1;
}

Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
var firstFrameDrawn = DateTime.UtcNow;
Raylib.CloseWindow();

using var process = Process.GetCurrentProcess();
var elapsed = firstFrameDrawn - process.StartTime.ToUniversalTime();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Pipebloom bare window: {width}x{height}, {(multisampled ? "4x multisampling" : "no multisampling")}, first frame {elapsed.TotalMilliseconds:0} ms after process start"));
return 0;

static bool TryParseSize(string text, out int width, out int height)
{
    width = height = 0;
    var parts = text.Split('x');
    return parts.Length == 2
        && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
        && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
        && width > 0 && height > 0;
}

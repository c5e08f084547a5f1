using Pipebloom.Engine.Hosting;

namespace Pipebloom.Engine.Ui;

/// <summary>
/// A picture drawn in code and shared by the whole process: painted on first use, or ahead of it on a
/// worker thread (<see cref="PaintAhead"/>), so that a start-up can have its pictures painted while
/// the window opens. Once painting ahead has begun, <see cref="Value"/> waits for the worker rather
/// than painting a second copy. The worker touches only the picture it makes, which nobody can reach
/// before it is done. Any thread.
/// </summary>
public sealed class SharedPicture
{
    private readonly Func<Picture> _paint;
    private readonly Lazy<Picture> _picture;
    private Task<Picture>? _ahead;

    public SharedPicture(Func<Picture> paint)
    {
        _paint = paint ?? throw new ArgumentNullException(nameof(paint));
        _picture = new Lazy<Picture>(() => Volatile.Read(ref _ahead) is { } ahead ? ahead.GetAwaiter().GetResult() : Paint());
    }

    /// <summary>The shared picture; painted now if nobody has begun to, else waited for.</summary>
    public Picture Value => _picture.Value;

    /// <summary>Starts painting on a worker thread, unless the picture is made or being made already.</summary>
    public void PaintAhead()
    {
        if (_picture.IsValueCreated || Volatile.Read(ref _ahead) is not null)
        {
            return;
        }

        var ahead = new Task<Picture>(Paint);
        if (Interlocked.CompareExchange(ref _ahead, ahead, null) is null)
        {
            ahead.Start(TaskScheduler.Default);
        }
    }

    private Picture Paint()
    {
        var picture = _paint();
        StartupTrace.Mark($"picture painted {picture.Name} {picture.Width}x{picture.Height}");
        return picture;
    }
}

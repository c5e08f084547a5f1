namespace Pipebloom.Engine.Ui;

/// <summary>
/// A set of pictures drawn in code, one for each value of <typeparamref name="TId"/>, each made on
/// first use, or ahead of it on a worker thread, and then shared (see <see cref="SharedPicture"/>). Any thread.
/// </summary>
public sealed class PictureSet<TId>
    where TId : struct, Enum
{
    private readonly Dictionary<TId, SharedPicture> _pictures;

    /// <param name="render">Draws a fresh picture for an id.</param>
    public PictureSet(Func<TId, Picture> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        _pictures = Enum.GetValues<TId>().ToDictionary(id => id, id => new SharedPicture(() => render(id)));
    }

    /// <summary>The shared picture; made on first use.</summary>
    public Picture Get(TId id) => Find(id).Value;

    /// <summary>Starts painting the pictures on worker threads, each unless it is made or being made.</summary>
    public void PaintAhead(params ReadOnlySpan<TId> ids)
    {
        foreach (var id in ids)
        {
            Find(id).PaintAhead();
        }
    }

    private SharedPicture Find(TId id) =>
        _pictures.TryGetValue(id, out var picture) ? picture : throw new ArgumentOutOfRangeException(nameof(id), id, "no such picture");
}

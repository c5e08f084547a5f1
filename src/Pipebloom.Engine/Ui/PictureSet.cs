namespace Pipebloom.Engine.Ui;

/// <summary>
/// A set of pictures drawn in code, one for each value of <typeparamref name="TId"/>, each made on
/// first use and then shared. Any thread.
/// </summary>
public sealed class PictureSet<TId>
    where TId : struct, Enum
{
    private readonly Dictionary<TId, Lazy<Picture>> _pictures;

    /// <param name="render">Draws a fresh picture for an id.</param>
    public PictureSet(Func<TId, Picture> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        _pictures = Enum.GetValues<TId>().ToDictionary(id => id, id => new Lazy<Picture>(() => render(id)));
    }

    /// <summary>The shared picture; made on first use.</summary>
    public Picture Get(TId id) =>
        _pictures.TryGetValue(id, out var picture) ? picture.Value : throw new ArgumentOutOfRangeException(nameof(id), id, "no such picture");
}

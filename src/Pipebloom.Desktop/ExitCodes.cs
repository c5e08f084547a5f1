namespace Pipebloom.Desktop;

public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The program could not run: no display, an unknown scene, a screenshot that could not be written.</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong; the usage was printed.</summary>
    public const int Usage = 2;
}

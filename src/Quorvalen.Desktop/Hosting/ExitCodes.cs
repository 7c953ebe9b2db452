namespace Quorvalen.Desktop.Hosting;

/// <summary>The program's exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The program could not run: no window, a screenshot or report that could not be written.</summary>
    public const int Failure = 1;

    /// <summary>The command line was refused.</summary>
    public const int Usage = 2;
}

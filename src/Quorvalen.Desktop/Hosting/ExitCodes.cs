namespace Quorvalen.Desktop.Hosting;

/// <summary>The program's exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The program could not run: a screenshot or report that could not be written.</summary>
    public const int Failure = 1;

    /// <summary>The command line was refused.</summary>
    public const int Usage = 2;

    /// <summary>No display to open the window on. As with a refused command line, the fix is in how the program is started.</summary>
    public const int NoDisplay = 2;
}

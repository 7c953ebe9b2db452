namespace Quorvalen.Engine;

/// <summary>What a sequence is waiting for between two frames.</summary>
internal enum WaitKind
{
    /// <summary>Runs in the next sequence step.</summary>
    None,

    /// <summary>Until game time reaches the resume time.</summary>
    GameTime,

    /// <summary>Until real time reaches the resume time.</summary>
    RealTime,

    /// <summary>Until another sequence ends.</summary>
    Sequence,
}

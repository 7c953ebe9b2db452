namespace Quorvalen.Rooms.Tests.Contract;

/// <summary>The ways a hostile or broken client breaks the server's limits.</summary>
public enum LimitBreach
{
    Flood,
    TooManyArguments,
    UnknownArgumentType,
    OverlongText,
    NonFiniteFloat,
    SecondRoom,
    TooManyCallsInOneMessage,
}

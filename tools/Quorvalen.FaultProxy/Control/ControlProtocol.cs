namespace Quorvalen.FaultProxy.Control;

/// <summary>The control channel's commands, as the help text states them.</summary>
public static class ControlProtocol
{
    /// <summary>Longest stall or refusal a command may ask for, in seconds.</summary>
    public const double MaxSeconds = 24 * 3600;

    /// <summary>Most latency a command may add, in milliseconds.</summary>
    public const double MaxLatencyMs = 60_000;

    public const string HelpText = """
        Control channel (on the --control port), either form:
          HTTP:  curl 'http://127.0.0.1:PORT/stall?seconds=6&listener=0'   (GET or POST; 200 done, 400 refused)
          line:  one command a line, "stall seconds=6 listener=0"; one JSON line answers each (bash: exec 3<>/dev/tcp/...)
        Every answer is a JSON object with "ok" (true or false) and, when false, "error".
        Commands (listener=L limits one to listener L, from 0 in --listen order; without it, all listeners):
          stats                       connections (number, listener, open or how it ended, bytes each way, bytes held),
                                      per listener (accepted, refused, target unreachable, faults in force), totals
          cut [conn=N] [listener=L]   close open connections at once with a TCP reset on both sides: all of them,
                                      connection number N (1 is the first accepted), or those of listener L
          refuse seconds=S [listener=L]  for S seconds, reset every new connection right after accepting it
          stall seconds=S [listener=L]   for S seconds, forward nothing either way on open and new connections,
                                      sockets kept open; what arrives meanwhile is held (up to 256 KiB a direction,
                                      then reading stops too) and goes on when the stall ends, and so is a close or
                                      reset of either side: the other side learns of it only then. S=0 ends a stall
          latency ms=M [listener=L]   from now, hold every chunk M ms after it arrived, each direction (M=0: none)
          clear [listener=L]          end stalls, refusals and latency
          help                        this text
        """;
}

/*
 * Judges a client's room operation by its fields alone, giving null or the text of the first
 * problem found. Check chooses by kind between the join and the create checks, and both finish in
 * the same property check. It keeps no state and looks up no room, so whether a name is taken or a
 * seat is free is left to the room store.
 */
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>Checks room operations and version strings against the limits.</summary>
public static class ControlValidator
{
    /// <summary>Whether <paramref name="version"/> is a usable version string.</summary>
    public static bool IsValidVersion(string? version, RoomLimits limits) =>
        !string.IsNullOrEmpty(version) && version.Length <= limits.MaxVersionLength;

    /// <summary>Returns null for an operation within <paramref name="limits"/>, else what is wrong with it.</summary>
    public static string? Check(ClientControl control, RoomLimits limits)
    {
        switch (control.Kind)
        {
            case ClientControlKind.JoinRandom:
                return CheckJoin(control, limits);
            case ClientControlKind.CreateRoom:
                return CheckCreate(control, control.Properties, limits);
            case ClientControlKind.JoinOrCreate:
                // A join problem hides any creation problem. Only null RoomProperties fall back on
                // the join's Properties; an empty dictionary stands as it is.
                return CheckJoin(control, limits) ?? CheckCreate(control, control.RoomProperties ?? control.Properties, limits);
            case ClientControlKind.JoinOrCreateNamed:
                // CheckCreate lets a null name through, but InProcessRoomStore.JoinOrCreateNamed
                // throws on one, so it is refused here.
                return control.RoomName == null ? "a named join without a name" : CheckCreate(control, control.Properties, limits);
            case ClientControlKind.SetRoomOpen:
            case ClientControlKind.LeaveRoom:
                return null;
            case ClientControlKind.Resume:
                return Referees.ResumeTokens.IsWellFormed(control.ResumeToken) ? null : "resume token missing or malformed";
            default:
                // An enum can hold a number that has no name, so such values end here.
                return "unknown operation " + (int)control.Kind;
        }
    }

    private static string? CheckJoin(ClientControl control, RoomLimits limits)
    {
        if (control.MatchingMode > 2)
            return "unknown matching mode " + control.MatchingMode;
        return CheckProperties(control.Properties, limits);
    }

    private static string? CheckCreate(ClientControl control, Dictionary<string, string>? properties, RoomLimits limits)
    {
        if (control.MaxPlayers < 1 || control.MaxPlayers > limits.MaxRoomSize)
            return $"room size {control.MaxPlayers}, must be 1 to {limits.MaxRoomSize}";
        // Null passes because the store then makes up a name; an empty name is refused.
        if (control.RoomName != null && (control.RoomName.Length == 0 || control.RoomName.Length > limits.MaxRoomNameLength))
            return "room name empty or longer than " + limits.MaxRoomNameLength;
        // A null list counts as empty. The length is tested first, so an oversized list is refused
        // without reading its keys.
        var listed = control.ListedKeys ?? [];
        if (listed.Length > limits.MaxProperties || listed.Any(k => !IsValidKey(k, limits)))
            return "bad listed property keys";
        return CheckProperties(properties, limits);
    }

    private static string? CheckProperties(Dictionary<string, string>? properties, RoomLimits limits)
    {
        if (properties == null)
            return null;
        if (properties.Count > limits.MaxProperties)
            return $"{properties.Count} properties, at most {limits.MaxProperties}";
        foreach (var (key, value) in properties)
        {
            if (!IsValidKey(key, limits))
                return "bad property key";
            // An empty value passes; null is tested because the non-nullable type is not enforced
            // at run time.
            if (value == null || value.Length > limits.MaxPropertyValueLength)
                return "property value missing or longer than " + limits.MaxPropertyValueLength;
        }
        return null;
    }

    /// <summary>
    /// Length counts UTF-16 units, so an emoji outside the basic plane takes two.
    /// </summary>
    private static bool IsValidKey(string? key, RoomLimits limits) =>
        !string.IsNullOrEmpty(key) && key.Length <= limits.MaxPropertyKeyLength;
}

namespace Morvane;

/// <summary>The briefing calls' labels and lines (Content/strings/calls.&lt;code&gt;.txt).</summary>
public static class CallStrings
{
    public const string Incoming = "calls.incoming";
    public const string Accept = "calls.accept";
    public const string Reject = "calls.reject";
    public const string Skip = "calls.skip";
    public const string Boss = "calls.boss";
    public const string Agent = "calls.agent";
    public const string HangUp = "calls.hangup";

    /// <summary>The term of line <paramref name="index"/> (from 1) of a speaker in a conversation.</summary>
    public static string Line(string conversation, string speaker, int index) => $"calls.{conversation}.{speaker}.{index}";

    public static string Get(string term) => TutorialStrings.Get(term);
}

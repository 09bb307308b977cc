namespace Korvel.KorvelPublishing;

/// <summary>Named milestones of play, each sending the attribution event of its own token. An empty token sends nothing.</summary>
public static class PlayEventTracker
{
    // In milestone order: five stage clears, then the waiting-place areas of stages 1 and 2.
    static readonly string[] Tokens = new string[11];

    static PlayEventTracker() => Array.Fill(Tokens, "");

    public static void Stage01Clear() => TrackEvent(Tokens[0]);
    public static void Stage02Clear() => TrackEvent(Tokens[1]);
    public static void Stage03Clear() => TrackEvent(Tokens[2]);
    public static void Stage04Clear() => TrackEvent(Tokens[3]);
    public static void Stage05Clear() => TrackEvent(Tokens[4]);
    public static void Stage01WaitingPlaceAreaOpen01() => TrackEvent(Tokens[5]);
    public static void Stage01WaitingPlaceAreaOpen02() => TrackEvent(Tokens[6]);
    public static void Stage01WaitingPlaceAreaOpen03() => TrackEvent(Tokens[7]);
    public static void Stage02WaitingPlaceAreaOpen01() => TrackEvent(Tokens[8]);
    public static void Stage02WaitingPlaceAreaOpen02() => TrackEvent(Tokens[9]);
    public static void Stage02WaitingPlaceAreaOpen03() => TrackEvent(Tokens[10]);

    /// <summary>The stage-clear milestone of a stage index (0 for the first stage); later stages have none.</summary>
    public static void StageClear(int stageIndex)
    {
        switch (stageIndex)
        {
            case 0: Stage01Clear(); break;
            case 1: Stage02Clear(); break;
            case 2: Stage03Clear(); break;
            case 3: Stage04Clear(); break;
            case 4: Stage05Clear(); break;
        }
    }

    /// <summary>Sets the eleven tokens in milestone order; a missing or null entry is empty.</summary>
    internal static void SetTokens(IReadOnlyList<string?> tokens)
    {
        for (int i = 0; i < Tokens.Length; i++) Tokens[i] = i < tokens.Count ? tokens[i] ?? "" : "";
    }

    static void TrackEvent(string token)
    {
        if (string.IsNullOrEmpty(token)) return;
        KorvelPublishing.TrackEvent(token);
    }
}

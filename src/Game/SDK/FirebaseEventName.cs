namespace Brevanto;

/// <summary>Names of the game's analytics events.</summary>
public static class FirebaseEventName
{
    public static readonly string Challage_Level = "Challage_Level";
    public static readonly string Choose_Level = "Choose_Level";
    public static readonly string level = "level";
    public static readonly string coin_collection = "coin_collection";
    public static readonly string win_level = "win_level";
    public static readonly string retry_level = "retry_level";
    public static readonly string checkpoint_level = "checkpoint_level";
    public static readonly string buy_ball = "buy_ball";
    public static readonly string select_ball = "select_ball";
}

/// <summary>Names of the game's analytics parameters, and the start-up event.</summary>
public static class FirebaseParamater
{
    public static readonly string coin = "coin";
    public static readonly string level = "level";
    public static readonly string ball = "ball";

    /// <summary>The event sent once start-up has finished.</summary>
    public const string LOADED = "loaded";
}

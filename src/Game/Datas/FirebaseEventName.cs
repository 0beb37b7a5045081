namespace Brevanto;

/// <summary>Analytics event names of the game.</summary>
public static class FirebaseEventName
{
    public const string Challage_Level = "Challage_Level";
    public const string Choose_Level = "Choose_Level";
    public const string level = "level";
    public const string coin_collection = "coin_collection";
    public const string win_level = "win_level";
    public const string retry_level = "retry_level";
    public const string checkpoint_level = "checkpoint_level";
    public const string buy_ball = "buy_ball";
    public const string select_ball = "select_ball";
}

/// <summary>Analytics parameter names of the game.</summary>
public static class FirebaseParamater
{
    public const string coin = "coin";
    public const string level = "level";
    public const string ball = "ball";

    /// <summary>The event sent once start-up is done.</summary>
    public const string LOADED = "loaded";
}

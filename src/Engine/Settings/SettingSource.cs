namespace Engine.Settings;

/// <summary>Where a setting's value came from, lowest precedence first.</summary>
public enum SettingSource
{
    /// <summary>Not set anywhere: the caller's default is used.</summary>
    None,
    /// <summary>The game's content/settings.yaml.</summary>
    Authored,
    /// <summary>settings.yaml in the player's data folder.</summary>
    PlayerFile,
    /// <summary>An environment variable BREVANTO_NAME.</summary>
    Environment,
    /// <summary>Set by the program itself (the command line).</summary>
    Override,
}

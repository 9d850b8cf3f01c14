namespace Serplex.Engine;

/// <summary>The part of the game a log line comes from, written beside its level in the log file.</summary>
public static class LogCategory
{
    public const string Engine = "engine";
    public const string Game = "game";
    public const string Match = "match";
    public const string Menu = "menu";
    public const string Ads = "ads";
    public const string Net = "net";
    public const string Services = "services";
    public const string Host = "host";
}

namespace Tollbridge.Autoplay;

/// <summary>Why the bot walks where it walks.</summary>
public enum BotIntent
{
    None = 0,
    Pay = 1,
    Collect = 2,
    Heal = 3,
    Fight = 4,
    Retreat = 5,
    Explore = 6,
    Wait = 7,
}

namespace Pipebloom.Game.AppShell.Notifications;

/// <summary>The kinds of reminder the handler can schedule; every reminder today is a general one.</summary>
public enum NotificationType
{
    General,
}

using Haulroad.Platform;

namespace Haulroad.Game.Persistence;

/// <summary>Game-services sign-in and the cloud copy of the player's progress.</summary>
public sealed class userscript : Component
{
    public PulseNotice? notification;
    public TextLabel? notificationtext;
    public TextLabel? lastsave;
    public bool saveworking;

    public void SignInGameServices() { }
    public void checkforsave() { }
    public void savegame() { }
    public void loadsaved() { }
    public void SignoutGameServices() { }
    public void shownotification(string message, float dur) { }
}

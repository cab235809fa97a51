using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>A trigger area that shows its hint message when the truck enters it.</summary>
public sealed class notifarea : Component
{
    public TogglePanel? notification;
    public float waittime = 60f;
    public TextLabel? notitext;
    public float timee;
    public string message = "";
}

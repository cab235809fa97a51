/*
 * Shows a hint while the truck is inside a trigger area, at most once per waittime, and hides the
 * panel when the truck leaves.
 */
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

    /// <summary>
    /// Backdated so that the default wait of 60 s is already over at the first entry; a waittime of
    /// 150 would hold the first hint back for 30 s.
    /// </summary>
    public override void Start() => timee = Time.Seconds - 120f;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        if (!(Time.Seconds - timee > waittime)) return;
        notification?.TurnOn();
        if (notitext != null) notitext.Text = message;
        timee = Time.Seconds;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player")) notification?.TurnOff();
    }
}

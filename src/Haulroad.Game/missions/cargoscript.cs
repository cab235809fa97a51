using Haulroad.Game.Ads;
using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>Cargo missions: offer, start, delivery by trailer, failure when a load piece falls.</summary>
public sealed class cargoscript : Component
{
    public SceneObject[] points = Array.Empty<SceneObject>();
    public int start;
    public int end;
    public int missionreward;
    public int lastreward;
    public TogglePanel? missionoption;
    public float lastmission;
    public TogglePanel? missioncomplete;
    public TextLabel? missiondiscription;
    public TextLabel? missionendtext;
    public levelmanager? manager;
    public bool missionstarted;
    public AudioSource? completesound;
    public missionpas? passmission;
    public TogglePanel? notification;
    public TextLabel? notitext;
    public SceneObject? passbutton;
    public SceneObject? cargbutton;
    public ADSCRIPT? ad;

    public void Makemission(int val) { }
    public void Startmission() { }
    public void missionfailed() { }
}

using Haulroad.Game.Ads;
using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>Passenger missions: offer, start, delivery, and the creation of every next pair of missions.</summary>
public sealed class missionpas : Component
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
    public cargoscript? cargomission;
    public SceneObject? passbutton;
    public SceneObject? cargbutton;
    public ADSCRIPT? ad;

    public void Makemission() { }
    public void Startmission() { }
}

using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>The truck's sounds: engine and turbo pitch with gear clicks, surface sounds, thud, clank.</summary>
public sealed class soundeffects : Component
{
    public AudioSource? engine;
    public AudioSource? gravel;
    public AudioSource? mud;
    public AudioSource? water;
    public AudioSource? hit;
    public AudioSource? attach;
    public AudioSource? gearshift;
    public AudioSource? turbo;
    public float speed;
    public int gear;

    public void engineaudio(float val) { }
    public void graveaudio(bool val) { }
    public void mudaudio(bool val) { }
    public void wateraudio(bool val) { }
    public void hitaudio() { }
    public void attachsound() { }
}

namespace Lumtrax.Platform.Audio;

/// <summary>A reverb filter's environment. Off passes the sound unchanged.</summary>
public enum AudioReverbPreset
{
    Off,
    Dizzy,
    Drugged,
    Hallway,
    SewerPipe,
    Stoneroom,
    Psychotic,
    Bathroom,
}

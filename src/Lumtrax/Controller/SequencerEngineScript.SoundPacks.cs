using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;

namespace Lumtrax.Controller;

// The built-in sound packs: loading a pack's 32 samples onto the pads.
public sealed partial class SequencerEngineScript
{
    // The clips of the last loaded built-in pack, by pad position.
    public AudioClip? SoundSample1;
    public AudioClip? SoundSample2;
    public AudioClip? SoundSample3;
    public AudioClip? SoundSample4;
    public AudioClip? SoundSample5;
    public AudioClip? SoundSample6;
    public AudioClip? SoundSample7;
    public AudioClip? SoundSample8;
    public AudioClip? SoundSample9;
    public AudioClip? SoundSample10;
    public AudioClip? SoundSample11;
    public AudioClip? SoundSample12;
    public AudioClip? SoundSample13;
    public AudioClip? SoundSample14;
    public AudioClip? SoundSample15;
    public AudioClip? SoundSample16;
    public AudioClip? SoundSample17;
    public AudioClip? SoundSample18;
    public AudioClip? SoundSample19;
    public AudioClip? SoundSample20;
    public AudioClip? SoundSample21;
    public AudioClip? SoundSample22;
    public AudioClip? SoundSample23;
    public AudioClip? SoundSample24;
    public AudioClip? SoundSample25;
    public AudioClip? SoundSample26;
    public AudioClip? SoundSample27;
    public AudioClip? SoundSample28;
    public AudioClip? SoundSample29;
    public AudioClip? SoundSample30;
    public AudioClip? SoundSample31;
    public AudioClip? SoundSample32;

    // The sound-pack menu's three choices: pack 1, pack 2, the custom kit.
    public Button? SoundPack1;
    public Button? SoundPack2;
    public Button? SoundPack3;
}

using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Storage;

namespace Lumtrax.Platform.Hosting;

/// <summary>What a host or a test hands the engine in place of the defaults.</summary>
public sealed class EngineOptions
{
    public Log? Log { get; init; }
    public Preferences? Preferences { get; init; }
    public DataFolder? Data { get; init; }
    public AudioMixer? Audio { get; init; }
    public IUrlOpener? Urls { get; init; }
    public IShareSheet? Share { get; init; }
    public IPictureRenderer? Pictures { get; init; }
}

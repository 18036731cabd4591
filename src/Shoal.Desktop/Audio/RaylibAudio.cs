using Raylib_cs;
using Shoal.Platform;

namespace Shoal.Desktop;

/// <summary>Sound out through Raylib. Where no audio device opens, the game runs silently.</summary>
internal sealed class RaylibAudio : IDisposable
{
    public bool Ready { get; }

    private RaylibAudio(bool ready) { Ready = ready; }

    public static RaylibAudio Open()
    {
        // Raylib and ALSA both report a missing device at length; one line of ours says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        StderrMute.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Warning("No audio device could be opened; the game runs silently.");
        return new RaylibAudio(ready);
    }

    public void Sync(World world) { }

    public void Dispose()
    {
        if (Ready) Raylib.CloseAudioDevice();
    }
}

namespace Hookline.Game.Tests.Support;

/// <summary>A plain subscriber whose entries differ by instance: each handler writes the name.</summary>
public sealed class Listener(string name, ChannelRecorder recorder)
{
    public void Heard() => recorder.Add(name);

    public void HeardOther() => recorder.Add(name + " (other)");
}

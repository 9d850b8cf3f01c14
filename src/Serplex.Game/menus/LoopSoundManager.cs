using System.Collections;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>A looping channel that is only ever muted or unmuted.</summary>
public class LoopSoundManager : SoundPlayer<LoopSoundManager>
{

    private AudioSource source = null!;

    protected override void Awake()
    {
        Claim();
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.Loop = true;
    }

    public bool IsMute { get => source.Mute; set => source.Mute = value; }
}

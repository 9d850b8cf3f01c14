using System.Numerics;
using Serplex.Engine;

namespace Serplex.Game;

/// <summary>Keeps a top-down camera over the player, turned with its heading, from half a second in.</summary>
public class FollowPlayerCam : Behaviour
{
    public static FollowPlayerCam? _instance;
    public bool followPlayer;
    public Transform? player;

    static FollowPlayerCam()
    {
        EngineStatics.Register(() => _instance = null);
    }

    protected override void Awake()
    {
        _instance = this;
        Invoke(nameof(SetPlayer), 0.5f);
    }

    public void SetPlayer() => followPlayer = true;

    protected override void LateUpdate()
    {
        if (followPlayer && player != null) Minimap.FollowFromAbove(Transform, player);
    }
}

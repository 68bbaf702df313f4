using System.Numerics;
using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;

namespace Skyrail.Game.Tests.Support;

/// <summary>Steps the rig frame by frame and notes every copy of the craft's pools that went from idle to flying.</summary>
public sealed class ShotLog
{
    private readonly GameRig rig;
    private readonly HashSet<Projectile> flying = new();
    private int frame;

    public ShotLog(GameRig rig)
    {
        this.rig = rig;
    }

    /// <summary>Launches seen: the frame (counted from 1 at the first step through this log), the shot and where it stood.</summary>
    public List<(int Frame, Projectile Shot, Vector3 At)> Launches { get; } = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            rig.Step();
            frame++;
            Look(rig.MyPlayer);
        }
    }

    private void Look(Player craft)
    {
        foreach (var shot in Armory.Copies(craft))
        {
            if (shot.GameObject.ActiveSelf)
            {
                if (flying.Add(shot))
                {
                    Launches.Add((frame, shot, shot.Transform.Position));
                }
            }
            else
            {
                flying.Remove(shot);
            }
        }
    }
}

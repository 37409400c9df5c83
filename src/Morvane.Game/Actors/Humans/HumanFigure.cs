using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>The figure's joints, in the order poses store their angles.</summary>
public enum Joint
{
    Pelvis, Spine, Chest, Neck, Head,
    ShoulderL, ElbowL, WristL, ShoulderR, ElbowR, WristR,
    HipL, KneeL, AnkleL, HipR, KneeR, AnkleR,
}

/// <summary>Where gear hangs on a figure. Anything put under a socket moves with its joint.</summary>
public enum FigureSocket { Face, Mask, Helmet, HandL, HandR, WeaponHand, WeaponCarry }

/// <summary>Weapon models under <see cref="FigureSocket.WeaponHand"/>, in child order (child i is value i + 1).</summary>
public enum FigureWeapon { None = 0, Pistol = 1, Rifle = 2, Rocket = 3, Sniper = 4 }

/// <summary>
/// A built human figure, on its root: the joints (each a transform whose local rotation a pose sets), the
/// attach points, the hit zones and the marker. Built by <see cref="FigureBuilder"/>, moved by
/// <see cref="FigureAnimator"/>. Every limb hangs along its joint's local -Y and faces +Z at rest.
/// </summary>
public sealed class HumanFigure : Behaviour
{
    public const int JointCount = (int)Joint.AnkleR + 1;
    public const int SocketCount = (int)FigureSocket.WeaponCarry + 1;

    public FigureOutfit outfit = FigureOutfit.Poacher;
    /// <summary>The pivot the whole body falls about (at the feet); its local pose is the fall's.</summary>
    public Transform? pose;
    public readonly Transform[] joints = new Transform[JointCount];
    /// <summary>The joints' rest positions: a pose rotates joints, only the pelvis also moves.</summary>
    public readonly Vector3[] restPositions = new Vector3[JointCount];
    public readonly Transform[] sockets = new Transform[SocketCount];
    public float upperArm, forearm, thigh, shin;
    public List<DamageManager> zones = [];
    public GameObject? indicator;

    public Transform this[Joint j] => joints[(int)j];
    public Transform Socket(FigureSocket s) => sockets[(int)s];

    /// <summary>Puts <paramref name="item"/> on a socket, at the socket's origin unless told to keep its local pose.</summary>
    public void Attach(FigureSocket socket, GameObject item, bool keepLocalPose = false)
    {
        ArgumentNullException.ThrowIfNull(item);
        var t = item.transform;
        t.SetParent(Socket(socket), worldPositionStays: false);
        if (!keepLocalPose) t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>The weapon model shown under the weapon socket, or null.</summary>
    public Transform? ShownWeapon
    {
        get
        {
            foreach (var socket in new[] { FigureSocket.WeaponHand, FigureSocket.WeaponCarry })
            {
                var t = Socket(socket);
                for (int i = 0; i < t.childCount; i++)
                    if (t.GetChild(i).gameObject.activeSelf) return t.GetChild(i);
            }
            return null;
        }
    }

    /// <summary>Shows one weapon model in the hand (or none) and hides the others.</summary>
    public void ShowWeapon(FigureWeapon weapon)
    {
        var hand = Socket(FigureSocket.WeaponHand);
        for (int i = 0; i < hand.childCount; i++) hand.GetChild(i).gameObject.SetActive(i + 1 == (int)weapon);
    }

    /// <summary>The world position of the top of the head (markers float above it).</summary>
    public Vector3 HeadTop => this[Joint.Head].TransformPoint(new Vector3(0, 0.22f, 0));
}

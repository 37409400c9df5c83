namespace Morvane.AI;

/// <summary>Which part of a body a hit zone covers; picks the zone's tag and its reward.</summary>
public enum BodyPart
{
    None = 0,
    Head = 1,
    Leg = 2,
    Body = 3,
}

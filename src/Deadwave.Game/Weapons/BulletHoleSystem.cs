namespace Deadwave.Game;

/// <summary>What a surface rule of a <see cref="Weapon"/> compares: the object's tag, its render material or its collider's physics material.</summary>
public enum BulletHoleSystem
{
    Tag = 0,
    Material = 1,
    Physic_Material = 2,
}

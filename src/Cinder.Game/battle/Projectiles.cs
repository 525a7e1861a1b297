using System.Numerics;
using Cinder.Engine.Scene;

/// <summary>The hero's bullet. Its flight and hit belong to the battle; the launcher aims it.</summary>
public sealed class HeroMissile : Component
{
    public readonly SpriteSlot BackMissileRenderer = new();
    public readonly SpriteSlot FrontMissileRenderer = new();
    public readonly SpriteSlot[] BackDoubleMissileRenderer = [new(), new()];
    public readonly SpriteSlot[] FrontDoubleMissileRenderer = [new(), new()];

    /// <summary>The double-shot look is on.</summary>
    public bool IsDouble { get; private set; }

    /// <summary>The monster it flies to; null for a shot at the ground.</summary>
    public IMonster? Target { get; private set; }

    /// <summary>Launches so far (each launch restarts the flight).</summary>
    public int Launches { get; private set; }

    public void DoubleSetting(bool flag) => IsDouble = flag;

    public void ShootMissile(IMonster? target)
    {
        Target = target;
        Launches++;
        SceneObject.SetActive(true);
    }

    /// <summary>Flies to the ground with no target.</summary>
    public void ShootMissile() => ShootMissile(null);
}

/// <summary>A drone or mini-drone missile.</summary>
public sealed class BonusMissile : Component
{
    public readonly SpriteSlot spriteRenderer = new();
    public bool MissileDirectFlag;
    public bool MissileDirection;

    /// <summary>−1 for the main drone, 0 to 9 for the mini drones.</summary>
    public int MiniIndex { get; private set; } = -1;

    public IMonster? Target { get; private set; }

    /// <summary>The curve side it was launched with.</summary>
    public bool LaunchDirection { get; private set; }

    public bool DegreeFlag { get; private set; }

    /// <summary>A straight mini-drone shot.</summary>
    public bool Direct { get; private set; }

    public int Launches { get; private set; }

    /// <summary>The drone's shot.</summary>
    public void ShootMissile(IMonster? target, bool direction) => Launch(target, direction, -1, false, false);

    /// <summary>A curved mini-drone shot.</summary>
    public void ShootMissile(IMonster? target, bool direction, int index, bool degreeFlag) => Launch(target, direction, index, degreeFlag, false);

    /// <summary>A straight mini-drone shot.</summary>
    public void ShootDirectMissile(IMonster? target, bool direction, int index, bool degreeFlag) => Launch(target, direction, index, degreeFlag, true);

    private void Launch(IMonster? target, bool direction, int index, bool degreeFlag, bool direct)
    {
        Target = target;
        LaunchDirection = direction;
        MiniIndex = index;
        DegreeFlag = degreeFlag;
        Direct = direct;
        Launches++;
        SceneObject.SetActive(true);
    }
}

/// <summary>A mine: thrown at a point, it hits the first monster it overlaps.</summary>
public sealed class MineObject : Component
{
    public DefineEnum.HeroAttackMethodType attackMethodType = DefineEnum.HeroAttackMethodType.Mine;
    public readonly SpriteSlot mineSprite = new();

    /// <summary>Where it was thrown to.</summary>
    public Vector3 ArrivalPos { get; private set; }

    public int Throws { get; private set; }

    public void ShootMissile(Vector3 arrivalPos)
    {
        ArrivalPos = arrivalPos;
        Throws++;
        SceneObject.SetActive(true);
    }
}

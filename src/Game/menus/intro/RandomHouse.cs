using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>How often a house appears; kept with each house, the spawner picks with equal chance.</summary>
public enum HouseFreq
{
    /// <summary>Almost never.</summary>
    AlmostNever = 0,

    /// <summary>Rarely.</summary>
    Rare = 1,

    /// <summary>Not so often.</summary>
    NotSoOften = 2,

    /// <summary>Normally.</summary>
    Normal = 3,

    /// <summary>Often.</summary>
    Often = 4,

    /// <summary>A lot.</summary>
    Alot = 5,

    /// <summary>All the time.</summary>
    AllTheTime = 6,
}

/// <summary>A title-screen house; at the start of a game it shows its game-start object, and its person may walk and dance.</summary>
public sealed class HouseInfo : Behavior
{
    /// <summary>The house's length along its x axis.</summary>
    public float lengthOfHouse;

    /// <summary>How often the house appears.</summary>
    public HouseFreq howOftenDoesItAppear;

    /// <summary>The player's home.</summary>
    public bool isHome;

    /// <summary>The person in front of the house.</summary>
    public SpritePlayer? person;

    /// <summary>The person's walking speed.</summary>
    public float personMoveSpeed;

    /// <summary>How far the person walks before dancing.</summary>
    public float personMoveDistance;

    /// <summary>Switched off when the house is made.</summary>
    public Entity? objectToTurnOffOnAwake;

    /// <summary>Switched on when a game starts.</summary>
    public Entity? objectToTurnOnWhenGameStart;

    /// <summary>The person walks.</summary>
    public bool movePerson;

    /// <summary>The house's length, as made.</summary>
    public float houseLength { get; private set; }

    /// <summary>How often the house appears, as made.</summary>
    public HouseFreq frequencyOfAppearance { get; private set; }

    protected override void OnWake()
    {
        if (objectToTurnOffOnAwake.Exists())
        {
            objectToTurnOffOnAwake!.SetActive(false);
        }

        houseLength = lengthOfHouse;
        frequencyOfAppearance = howOftenDoesItAppear;
        personMoveSpeed = -personMoveSpeed;
    }

    protected override void OnStep()
    {
        if (!movePerson || !person.Exists())
        {
            return;
        }

        var step = personMoveSpeed * (float)World.Clock.DeltaTime;
        person!.Entity.Position += person.Entity.Right * step;
        personMoveDistance += step;
        if (personMoveDistance < 0)
        {
            movePerson = false;
            person.Play("fatherSquatDance");
        }
    }

    /// <summary>Shows the game-start object.</summary>
    public void OnGameStart()
    {
        if (objectToTurnOnWhenGameStart.Exists())
        {
            objectToTurnOnWhenGameStart!.SetActive(true);
        }
    }
}

/// <summary>One moving title-screen house.</summary>
public sealed class House
{
    /// <summary>The house's object.</summary>
    public Entity? gameObject;

    /// <summary>Its random depth offset.</summary>
    public float displacement;

    /// <summary>The template the house was copied from, when the spawner made it.</summary>
    internal HouseInfo? template;
}

/// <summary>Spawns title-screen houses that drift from the start point to the end point, on game time.</summary>
public sealed class RandomHouse : Behavior
{
    /// <summary>The house templates, picked with equal chance.</summary>
    public List<HouseInfo> housePrefabs = [];

    /// <summary>Seconds between spawns.</summary>
    public float timeBetweenHouseSpawns = 4;

    /// <summary>The width of the random jitter of the spawn time, in seconds.</summary>
    public float randomSpawnTimeMargin;

    /// <summary>Movement per second along each house's own x axis.</summary>
    public int speedOfHouses = -2;

    /// <summary>Where houses appear.</summary>
    public Entity? startPoint;

    /// <summary>Where houses are removed.</summary>
    public Entity? endPoint;

    /// <summary>Hold spawns until the newest house has moved its own length.</summary>
    public bool lengthMatters;

    /// <summary>Houses already in place.</summary>
    public List<HouseInfo> startingHouses = [];

    /// <summary>The reference game time of the next spawn.</summary>
    [NotSerialized]
    public float timeSinceLastHouse;

    /// <summary>The spawner's random source.</summary>
    [NotSerialized]
    public RandomSource? random;

    /// <summary>The moving houses.</summary>
    [NotSerialized]
    public List<House> activeHouses = [];

    /// <summary>A spawn is allowed.</summary>
    [NotSerialized]
    public bool canMakeHouse = true;

    /// <summary>The house spawned last.</summary>
    [NotSerialized]
    public Entity? newestHouse;

    /// <summary>The length of the house spawned last.</summary>
    [NotSerialized]
    public float newestHouseLength;

    /// <summary>Freezes the spawner.</summary>
    [NotSerialized]
    public bool stopAllHouses;

    private readonly List<House> leaving = [];

    // Houses that reached the end point, switched off for their template's next spawn: the title runs for as long as
    // the menu shows, and copying a house for every spawn would allocate all the while.
    private readonly List<House> kept = [];

    protected override void OnWake()
    {
        timeSinceLastHouse = (float)World.Clock.GameTime;
        random = new RandomSource(World.Random.NextUInt64());
        foreach (var house in startingHouses)
        {
            if (house.Exists())
            {
                activeHouses.Add(new House { gameObject = house.Entity, displacement = random.Range(0f, 0.1f) });
            }
        }
    }

    protected override void OnFixedStep()
    {
        if (stopAllHouses)
        {
            return;
        }

        var now = (float)World.Clock.GameTime;
        if (now - timeSinceLastHouse > timeBetweenHouseSpawns && canMakeHouse)
        {
            Spawn(now);
        }

        var dt = (float)World.Clock.DeltaTime;
        leaving.Clear();
        foreach (var house in activeHouses)
        {
            if (!house.gameObject.Exists())
            {
                leaving.Add(house);
                continue;
            }

            var entity = house.gameObject!;
            entity.Position += entity.Right * (speedOfHouses * dt);
            if (endPoint.Exists() && entity.Position.X < endPoint!.Position.X)
            {
                leaving.Add(house);
            }

            if (entity == newestHouse && startPoint.Exists() && startPoint!.Position.X - entity.Position.X > newestHouseLength)
            {
                canMakeHouse = true;
            }
        }

        foreach (var house in leaving)
        {
            activeHouses.Remove(house);
            if (house.template is not null && house.gameObject.Exists())
            {
                house.gameObject!.SetActive(false);
                kept.Add(house);
            }
            else
            {
                house.gameObject?.Destroy();
            }
        }
    }

    /// <summary>Freezes the spawner.</summary>
    public void StopAllHouses() => stopAllHouses = true;

    /// <summary>The shift of the next spawn time: a whole number of seconds from −margin/2 up to +margin/2.</summary>
    public float Jitter() => (-randomSpawnTimeMargin * 0.5f) + random!.Range(0, (int)(randomSpawnTimeMargin + 1));

    private void Spawn(float now)
    {
        timeSinceLastHouse = now + Jitter();
        if (housePrefabs.Count == 0 || !startPoint.Exists())
        {
            return;
        }

        var template = housePrefabs[random!.Range(0, housePrefabs.Count)];
        var d = random.Range(0f, 0.1f);
        if (!template.Exists())
        {
            return;
        }

        var at = startPoint!.Position + new Vector3(0, 0, d);
        var house = Reuse(template, at);
        var made = house?.gameObject ?? World.Instantiate(template.Entity, at, template.Entity.Rotation, Entity);
        if (made is null)
        {
            return;
        }

        house ??= new House { gameObject = made, template = template };
        house.displacement = d;
        activeHouses.Add(house);
        newestHouse = made;
        newestHouseLength = template.lengthOfHouse;
        if (lengthMatters)
        {
            canMakeHouse = false;
        }
    }

    // A kept house of the template, back at the start point and on; copies removed with their scene are dropped.
    private House? Reuse(HouseInfo template, Vector3 at)
    {
        for (var i = kept.Count - 1; i >= 0; i--)
        {
            var house = kept[i];
            if (!house.gameObject.Exists())
            {
                kept.RemoveAt(i);
                continue;
            }

            if (ReferenceEquals(house.template, template))
            {
                kept.RemoveAt(i);
                house.gameObject!.SetPositionAndRotation(at, template.Entity.Rotation);
                house.gameObject.SetActive(true);
                return house;
            }
        }

        return null;
    }
}

namespace Velta.Game.Houses;

public partial class Room
{
    // One walk over a composite set at a time; the set ends cycles and updates each room once.
    private static readonly HashSet<Room> s_visited = [];
    private static int s_walkDepth;

    /// <summary>Sets the light to this night's start state, applying it even when unchanged.</summary>
    public void Reset()
    {
        if (artRoom is null)
        {
            Debug.LogError("Reset called before art room assigned", this);
        }
        var night = Level.NightIndex;
        SetLight(nightsToStartLit is not null && nightsToStartLit.Contains(night), true);
    }

    /// <summary>Sets the light of this room and of its composite rooms.</summary>
    public void SetLight(bool b, bool start)
    {
        if (s_walkDepth == 0)
        {
            s_visited.Clear();
        }
        s_walkDepth++;
        try
        {
            Propagate(b, start);
        }
        finally
        {
            s_walkDepth--;
        }
    }

    /// <summary>Toggles the light; also the receiver of the "Trigger" message from a look target.</summary>
    public void Trigger() => SetLight(!Lit, false);

    public bool IsLightOn(bool strict)
    {
        if (Lit || strict || compositeRooms is null)
        {
            return Lit;
        }
        foreach (var r in compositeRooms)
        {
            if (IsAlive(r) && r.Lit)
            {
                return true;
            }
        }
        return false;
    }

    public bool IsRoomInSet(Room? room)
    {
        if (room is null)
        {
            return false;
        }
        if (ReferenceEquals(room, this))
        {
            return true;
        }
        return compositeRooms is not null && compositeRooms.Contains(room);
    }

    /// <summary>Shows or hides the art room; showing it plays the loop of the current state.</summary>
    public void ArtRoomEnable(bool b)
    {
        if (!IsAlive(artRoom) || artRoom.GameObject.ActiveSelf == b)
        {
            return;
        }
        artRoom.GameObject.SetActive(b);
        if (b && !string.IsNullOrEmpty(audioHouseSourceObject) && IsAlive(houseAudio))
        {
            houseAudio.PlayGroupOnSource(audioHouseSourceObject, Lit ? ambientLitLoop : ambientDarkLoop);
        }
    }

    public bool IsArtRoomEnabled() => IsAlive(artRoom) && artRoom.GameObject.ActiveInHierarchy;

    public void OnLightsOnLookyLooFailCheck(LookyLooFailArgs failArgs)
    {
        if (failArgs is not null && !failArgs.failed && IsLightOn(false))
        {
            failArgs.failed = true;
        }
    }

    public void OnLightsOffLookyLooFailCheck(LookyLooFailArgs failArgs)
    {
        if (failArgs is not null && !failArgs.failed && !IsLightOn(false))
        {
            failArgs.failed = true;
        }
    }

    private void Propagate(bool b, bool start)
    {
        if (!s_visited.Add(this))
        {
            return;
        }
        if (Lit != b || start)
        {
            Lit = b;
            Apply(start);
        }
        if (compositeRooms is null)
        {
            return;
        }
        foreach (var r in compositeRooms)
        {
            if (IsAlive(r))
            {
                r.Propagate(b, start);
            }
        }
    }

    private void Apply(bool start)
    {
        if (!IsAlive(artRoom))
        {
            return;
        }
        artRoom.Light(Lit, false);
        // A hidden room changes no sound; showing it later plays the current loop.
        if (string.IsNullOrEmpty(audioHouseSourceObject) || !artRoom.GameObject.ActiveInHierarchy || !IsAlive(houseAudio))
        {
            return;
        }
        if (Lit)
        {
            houseAudio.StopGroupOnSource(audioHouseSourceObject, ambientDarkLoop);
            if (!start)
            {
                houseAudio.PlayGroupOnSource(audioHouseSourceObject, turnOnSound);
            }
            houseAudio.PlayGroupOnSource(audioHouseSourceObject, ambientLitLoop);
        }
        else
        {
            if (!start)
            {
                houseAudio.StopGroupOnSource(audioHouseSourceObject, ambientLitLoop);
            }
            houseAudio.PlayGroupOnSource(audioHouseSourceObject, ambientDarkLoop);
        }
    }
}

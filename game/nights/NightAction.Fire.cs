/*
 * Carries out one scripted night action. Fire marks it started and complete, looks up its monster
 * and switches on the kind to a helper, which reads the operands they share: obj, room, s, num and
 * prefab. Helpers act through the level's singletons, so a missing singleton usually means that
 * nothing happens. Work that takes time is handed on: a walk to the monster, which completes the
 * action later, and a timed prefab to a routine on the current night.
 */
using System.Numerics;
using Olvane.Core;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Hud;
using Velta.Game.Monsters;

namespace Velta.Game.Nights;

// Carrying out an action once. Unless its kind says otherwise it is complete at once; a missing operand is
// logged and the action does nothing more, staying complete so that the event goes on.
public partial class NightAction
{
    private static readonly Vector3 s_inFrontOfCamera = new(0f, 0f, -1f);

    public void Fire()
    {
        started = true;
        // Set before the switch so that a helper can take it back; set afterwards, it would
        // overwrite the false that a walk stores and the event would not wait for the arrival.
        complete = true;
        // An action without a monster passes null on, and each helper decides whether that is an
        // error.
        var m = monster == Monster.Type.None ? null : Monster.GetMonster(monster);
        switch (type)
        {
            case Type.MONSTER_SPAWN_AI_PATROL:
            case Type.MONSTER_SPAWN_PUPPET:
            case Type.MONSTER_SPAWN_AI_HUNTER_FAR:
            case Type.MONSTER_SPAWN_WITH_PAGE:
            case Type.MONSTER_SPAWN_AI_HUNTER_NEAR:
                Spawn(m);
                break;
            case Type.MONSTER_DESPAWN:
                DespawnMonster(m);
                break;
            case Type.MOSTER_WALK:
                WalkMonster(m);
                break;
            case Type.LIGHT_ON:
                // Without a room the light kinds do nothing and log nothing.
                room?.SetLight(true, false);
                break;
            case Type.LIGHT_OFF:
                room?.SetLight(false, false);
                break;
            case Type.DOOR_OPEN:
            case Type.DOOR_CLOSE:
            case Type.DOOR_UNLOCK:
                DoorAction();
                break;
            case Type.SOUND_PLAY:
                PlaySound();
                break;
            case Type.PLAYER_MAKE_SOUND:
                MakePlayerSound();
                break;
            case Type.ANIM_PLAY:
                SetObjectBool(true, "Anim Play event needs string set", "Anim Play event needs obj set", "Anim Play event needs obj set with animator");
                break;
            case Type.ANIM_STOP:
                SetObjectBool(false, "Anim STOP event needs string set", "Anim STOP event needs obj set", "Anim STOP event needs obj set with animator");
                break;
            case Type.OBJECT_ENABLE:
                SetObjectActive(true, "no obj assigned to enable event");
                break;
            case Type.OBJECT_DISABLE:
                SetObjectActive(false, "no obj assigned to diosable event");
                break;
            case Type.MONSTER_POUNCE:
                PounceMonster(m);
                break;
            case Type.LOOKYLOO_ONLY_ROOM:
                KeepLookTargetsToRoom();
                break;
            case Type.ANIM_PLAY_MONSTER:
                SetMonsterBool(m, true, "Anim Play event needs string set", "Anim Play event needs monster set with animator");
                break;
            case Type.ANIM_STOP_MONSTER:
                SetMonsterBool(m, false, "Anim STOP event needs string set", "Anim STOP event needs obj set with animator");
                break;
            case Type.PLAY_VO:
                HouseAudio.instance?.PlayVO(s);
                break;
            case Type.SUBTITLE_TEXT:
                Progression.instance?.SubtitleText(Util.As<LocalizedStringEntry>(locString), num, this);
                break;
            case Type.MONSTER_SPAWN_HIDE:
            case Type.MONSTER_SPAWN_LURK:
                SpawnHideOrLurk(m);
                break;
            case Type.SOUND_FADE:
                NeedString("Sound Play event needs string set");
                AudioPackage.FadeOutGroup(s, num);
                break;
            case Type.SOUND_STOP:
                NeedString("Sound Play event needs string set");
                AudioPackage.StopGroup(s);
                break;
            case Type.SPAWN_PREFAB:
                SpawnPrefab();
                break;
            case Type.FORCE_VICTORY:
                ForceVictory();
                break;
            case Type.SET_CAMERA_TRANSFORM:
                PlaceCamera();
                break;
            case Type.PLAY_MUSIC_CLIP:
                PlayMusicClip();
                break;
            case Type.VICTORY_DIALOG:
                // Nothing to carry out here; the action simply counts as started and complete.
                break;
            case Type.SPAWN_PREFAB_ON_CAMERA:
                SpawnPrefabOnCamera();
                break;
        }
    }

    private static void DespawnMonster(Monster? m)
    {
        if (m is null)
        {
            Debug.LogError("no monster assigned to monster despawn event");
            return;
        }
        // Putting a monster away is its own Restart, not the destruction of its object.
        m.Restart();
    }

    private void WalkMonster(Monster? m)
    {
        if (m is null)
        {
            Debug.LogError("no monster assigned to monster move event");
            return;
        }
        // The monster marks the action complete when it arrives.
        complete = false;
        // Complete is cleared before this call, so a monster that arrives during it can still set
        // the flag; clearing it afterwards would lose the arrival. With no monster the method has
        // already returned and the action stays complete.
        m.PuppetWalk(this);
    }

    /// <summary>
    /// The noise comes from the node the player stands at, with num as its strength; without a
    /// current node there is no noise.
    /// </summary>
    private void MakePlayerSound()
    {
        if (PlayerNodeController.instance is { currentNode: { } node })
        {
            Monster.RespondToSound(node.Transform, num);
        }
    }

    private void SetObjectActive(bool active, string missing)
    {
        if (obj is null)
        {
            // The message comes from the caller because enabling and disabling share this method.
            Debug.LogError(missing);
        }
        else if (obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    private static void PounceMonster(Monster? m)
    {
        if (m is null)
        {
            Debug.LogError("no monster assigned to monster pounce");
            return;
        }
        // Dropped first, so Pounce already finds the monster no longer flagged as a puppet.
        m.iPuppet = false;
        m.Pounce();
    }

    private void KeepLookTargetsToRoom()
    {
        if (Player.instance is { lookyLooTracker: { } tracker })
        {
            // The room is written as it stands, so an action with no room stores null in place of
            // an earlier restriction.
            tracker.lookyLooOnlyRoom = room;
        }
    }

    private static void ForceVictory()
    {
        // Only a request is raised here, not the state itself. Once victory is under way none is
        // raised, so a victory event that fires this kind cannot ask for a second one.
        if (Progression.instance is { } p && p.state != Progression.State.VICTORY)
        {
            p.iVictory = true;
        }
    }

    private void PlayMusicClip()
    {
        if (AudioPackage.MainObject is { } audio && audio.GetComponent<Playlist>() is { } playlist)
        {
            playlist.PlayClip(s);
        }
    }

    /// <summary>
    /// Only reports an empty s; the caller carries on with it, unlike the object checks, which end
    /// the action.
    /// </summary>
    private void NeedString(string message)
    {
        if (string.IsNullOrEmpty(s))
        {
            Debug.LogError(message);
        }
    }

    private void DoorAction()
    {
        if (obj is null)
        {
            Debug.LogError("no obj assigned to door event");
            return;
        }
        // The object's own door wins over one among its children; with neither, the action ends
        // without a message.
        var door = obj.GetComponent<Door>() ?? obj.GetComponentInChildren<Door>(true);
        if (door is null)
        {
            return;
        }
        switch (type)
        {
            case Type.DOOR_OPEN:
                door.Set(true, true);
                break;
            case Type.DOOR_CLOSE:
                door.Set(false, true);
                break;
            // Fire sends just three door kinds here, so this branch is DOOR_UNLOCK.
            default:
                door.Unlock();
                break;
        }
    }

    private void PlaySound()
    {
        NeedString("Sound Play event needs string set");
        // The source depends on the object: none plays at the active camera, a monster plays
        // through its own sound method, and anything else plays at its transform.
        if (obj is null)
        {
            HouseAudio.instance?.Play3dSound(s, CameraController.instance?.activeCamera);
        }
        else if (obj.GetComponent<Monster>() is { } carrier)
        {
            carrier.Play3dSound(s);
        }
        else
        {
            HouseAudio.instance?.Play3dSound(s, obj.Transform);
        }
    }

    /// <summary>
    /// Playing and stopping an animation both mean setting the animator's bool named s, to true or
    /// false. The animator must sit on obj itself; children are not searched.
    /// </summary>
    private void SetObjectBool(bool value, string noString, string noObject, string noAnimator)
    {
        NeedString(noString);
        if (obj is null)
        {
            Debug.LogError(noObject);
            return;
        }
        var animator = obj.GetComponent<Animator>();
        if (animator is null)
        {
            Debug.LogError(noAnimator);
            return;
        }
        animator.SetBool(s, value);
    }

    private void SetMonsterBool(Monster? m, bool value, string noString, string noAnimator)
    {
        NeedString(noString);
        // No monster ends it quietly; the animator message is for a monster that has none.
        if (m is null)
        {
            return;
        }
        if (m.anim is not { } animator)
        {
            Debug.LogError(noAnimator);
            return;
        }
        animator.SetBool(s, value);
    }

    private void SpawnPrefab()
    {
        if (!prefab.IsValid)
        {
            Debug.LogError("spawn prefab needs valid prefab");
            return;
        }
        if (obj is null)
        {
            Debug.LogError("spawn prefab needs object to know where to spawn");
            return;
        }
        var night = Progression.GetNight();
        // num is the lifetime in seconds. With 5, the night's routine spawns the prefab, tracks it
        // and despawns it after 5 s; with 0 it stays in spawnedPrefabs until ExitNight clears the
        // list. Without a current night the timed form spawns nothing.
        if (num != 0f)
        {
            night?.StartRoutine(night.SpawnPrefabForTime(prefab, obj.Transform, num));
            return;
        }
        var spawned = PoolObject.Spawn(prefab, obj.Transform.Position, obj.Transform.Rotation, null, null, null);
        night?.spawnedPrefabs.Add(spawned);
    }

    private void SpawnPrefabOnCamera()
    {
        if (!prefab.IsValid)
        {
            Debug.LogError("spawn prefab needs valid prefab");
            return;
        }
        // As above, a num other than 0 is a lifetime handled by the night's routine. The form with
        // 0 is not added to spawnedPrefabs, so ExitNight does not remove it.
        if (num != 0f)
        {
            var night = Progression.GetNight();
            night?.StartRoutine(night.SpawnPrefabOnCameraForTime(prefab, num));
            return;
        }
        var cam = Camera.Main;
        // The offset is added along the world axes: a camera at (2, 1.5, 4) puts the prefab at (2,
        // 1.5, 3). With no camera the offset itself is the position.
        var position = cam is null ? s_inFrontOfCamera : cam.Transform.Position + s_inFrontOfCamera;
        var rotation = cam is null ? Quaternion.Identity : cam.Transform.Rotation;
        PoolObject.Spawn(prefab, position, rotation, null, null, null);
    }

    // The node under the object becomes current without an arrival, so no arrival condition fires.
    private void PlaceCamera()
    {
        if (obj is null)
        {
            Debug.LogError("setplayernode needs object");
            return;
        }
        CameraController.instance?.BlinkPort(obj.Transform);
        UIChair.instance?.SetRotation();
        // The node may be on the object or above it. If there is none, the camera has still moved,
        // but the current node and the culled rooms stay as they were.
        if (obj.GetComponentInParent<PlayerNode>(true) is { } node)
        {
            if (PlayerNodeController.instance is { } controller)
            {
                controller.currentNode = node;
            }
            // Culling follows the new node even when there is no controller to store it in.
            PlayerNodeManager.instance?.CullRoomsByPlayerNode(node);
        }
    }
}

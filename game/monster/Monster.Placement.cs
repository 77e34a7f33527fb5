/*
 * Puts a monster on a node, takes it out of play and starts scripted walks, mostly by writing
 * fields that the rules step reads later. Spawn, Teleport and Restart raise iReset, so the next
 * EvaluateRules forces state None before the kind's rules run again. Restart leaves state
 * untouched, and the following Spawn passes it to ExitState before overwriting it. GetCaptured
 * reports to the level and then despawns through Restart.
 */
using System.Numerics;
using Olvane.Core;
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Nights;

namespace Velta.Game.Monsters;

// Spawning, teleporting and despawning, scripted walks, capture and the small operations other parts call.
public partial class Monster
{
    public bool Spawn(MonsterNode? node, bool adjacent)
    {
        if (node is null)
        {
            // Activating without a node would leave every later step reading a missing node; refused before the
            // state's exit, so the monster stays exactly as it was.
            Debug.LogError("can't spawn at null " + Name, this);
            return false;
        }
        // Has to come before the fields change, because ExitState is given the state left over
        // from the monster's previous time in play.
        ExitState(state);
        currentNode = lastNode = node;
        PlaceAt(node);
        GameObject.SetActive(true);
        timeOfLastDespawn = 0f;
        iPuppet = iHunt = iPage = false;
        iReset = true;
        state = State.None;
        summoned = null;
        return true;
    }

    public void Teleport(MonsterNode? node)
    {
        if (node is null)
        {
            Debug.LogError("can't teleport to null " + Name, this);
            return;
        }
        PlaceAt(node);
        currentNode = lastNode = node;
        iReset = true;
    }

    /// <summary>
    /// Sets the monster 0.1 below the node and copies its rotation; a node at height 2.0 gives 1.9.
    /// </summary>
    private void PlaceAt(MonsterNode node) =>
        Transform.SetPositionAndRotation(node.Transform.Position - (0.1f * MathX.Up), node.Transform.Rotation);

    /// <summary>Despawns the monster; it stays registered with its state and nodes.</summary>
    public void Restart()
    {
        gotoTargetNode = null;
        // Switches the renderer back on before deactivation, so a disabled one does not carry over
        // to the next spawn.
        if (GetComponentInChildren<MeshRenderer>(true) is { } mr)
        {
            mr.Enabled = true;
        }
        timeOfLastDespawn = Time.TimeSinceSceneLoad;
        iPuppet = iHunt = iPage = false;
        summoned = null;
        iReset = true;
        currentEvent = null;
        GameObject.SetActive(false);
    }

    public void PuppetWalk(NightAction evt)
    {
        var target = evt.obj?.GetComponent<MonsterNode>();
        if (target is null || currentNode is null)
        {
            // Completing the action keeps the night's event from waiting for a walk that cannot start.
            Debug.LogError(Name + " can't walk: " + (target is null ? "no monster node on the action's object" : "no current node"), this);
            evt.complete = true;
            return;
        }
        currentEvent = evt;
        seekNode = target;
        // lastNode takes the old node before currentNode moves on; in the other order both would
        // name the same node and the leg would lose its start.
        lastNode = currentNode;
        currentNode = currentNode.ClosestConnectionToNode(seekNode, type);
        puppetState = PuppetState.Walk;
        if (anim is not null)
        {
            // The action's s names the animator input to switch on, with walkInput as the fallback
            // when it is null or empty.
            SetBool(string.IsNullOrEmpty(evt.s) ? walkInput : evt.s, true);
        }
        SetLegDirection();
    }

    public void Pounce() => iPounce = true;

    public void GetCaptured()
    {
        if (!string.IsNullOrEmpty(captureSFX) && ActiveCamera is { } cam)
        {
            HouseAudio.instance?.Play3dSound(captureSFX, cam);
        }
        if (captureVFX.IsValid)
        {
            var spawned = PoolObject.Spawn(captureVFX, Transform.Position + captureFxOffset, Transform.Rotation, null, null, null);
            if (spawned.gameObject is { } fx)
            {
                fx.Layer = GameObject.Layer;
            }
        }
        IMonsterLevel.Current?.CaptureMonster(this);
        // Runs after the level is told of the capture, since Restart clears currentEvent and
        // summoned and deactivates the object.
        Restart();
        (book ??= MagicBook.instance)?.Drop();
        playerDetector?.player?.Release();
    }

    public void RaiseBook()
    {
        (book ??= MagicBook.instance)?.Lift();
        WalkOff();
        AnimRun(false);
    }

    public void DropBook() => (book ??= MagicBook.instance)?.JustDrop();

    public void Play3dSound(string soundName) => HouseAudio.instance?.Play3dSound(soundName, Transform);

    /// <summary>The first node unless the camera looks straight at it with nothing in between.</summary>
    public static MonsterNode? ChooseSpawn(MonsterNode? first, MonsterNode? second)
    {
        if (second is null || first is null || ActiveCamera is not { } cam)
        {
            return first;
        }
        var to = first.Transform.Position - cam.Position;
        var distance = to.Length();
        // 0.7 is the cosine of about 46 degrees. A first node 20 degrees off the view axis (0.94)
        // with a clear ray loses to second; one behind a wall, or at 60 degrees (0.5), is kept.
        if (Vector3.Dot(SafeNormal(to), cam.Forward) >= 0.7f &&
            !Physics.Raycast(cam.Position, to, out _, distance, SightBlockers))
        {
            return second;
        }
        return first;
    }

    public void TutorialPause(bool b) => SetAnimSpeed(b ? 0f : 1f);

    public void AnimRun(bool b)
    {
        running = b;
        SetBool(runInput, b);
    }

    /// <summary>Every layer except "Monster" and "LookyLoo".</summary>
    internal static int SightBlockers => ~(Bit("Monster") | Bit("LookyLoo"));

    /// <summary>
    /// Layer 3 gives 1 &lt;&lt; 3 = 8; a negative index gives 0, so that name excludes nothing from
    /// the mask.
    /// </summary>
    internal static int Bit(string layer) => Layers.NameToLayer(layer) is var i and >= 0 ? 1 << i : 0;
}

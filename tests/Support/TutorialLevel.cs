/*
 * Gathers the parts of one running level for a test script: the constructor's objects stay fixed,
 * while the name lookups call the given find function afresh on each use.
 */
using Velta.Engine;
using Velta.Game.Houses;
using Velta.Game.Monsters;
using Velta.Game.Nights;

namespace Velta.Game.Tests;

/// <summary>What the tutorial's script needs of a level: its parts, and its objects by name.</summary>
internal sealed class TutorialLevel(HeadlessHost host, Progression level, GameTypewriter director, Door door, Monster wendle, Func<string, GameObject> find)
{
    public HeadlessHost Host { get; } = host;

    public Progression Level { get; } = level;

    public GameTypewriter Director { get; } = director;

    public Door Door { get; } = door;

    public Monster Wendle { get; } = wendle;

    /// <summary>
    /// Read from the static instance on each use, so a controller must exist by then.
    /// </summary>
    public PlayerNodeController Controller => PlayerNodeController.instance!;

    public CameraController Rig => CameraController.instance!;

    /// <summary>
    /// A found object without the component gives null here, despite the non-null return type.
    /// </summary>
    public PlayerNode this[string name] => find(name).GetComponent<PlayerNode>()!;

    public LookyLoo Target(string name) => find(name).GetComponent<LookyLoo>()!;

    public T Get<T>(string name) where T : Component => find(name).GetComponent<T>()!;
}

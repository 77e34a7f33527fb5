using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.Game.Houses;

/// <summary>
/// The optional move economy: each move spends energy and adds fatigue, fatigue slows the next walk, both
/// recover per fixed step while the player stands at a node, and a move that energy cannot pay for is refused.
/// Scenes connect <see cref="OnMove"/> and <see cref="OnArrived"/> to the movement controller's events.
/// </summary>
public sealed class PlayerTraversal : Behaviour
{
    public MovementData? moveData;
    public bool overrideStartValues;
    public FloatListenable energy = new();
    public FloatListenable fatigue = new();
    public bool recovering = true;
    public List<Slider> moveSliders = [];

    private readonly List<Slider> _found = [];

    protected override void Start()
    {
        if (overrideStartValues && moveData is not null)
        {
            // The start value is clamped by the bounds still in force; the new bounds do not re-clamp it.
            energy.SetValue(moveData.energy.startValue);
            energy.valueMin = moveData.energy.minValue;
            energy.valueMax = moveData.energy.maxValue;
            fatigue.SetValue(moveData.fatigue.startValue);
            fatigue.valueMin = moveData.fatigue.minValue;
            fatigue.valueMax = moveData.fatigue.maxValue;
        }
        Scenes.FindAll(_found);
        foreach (var s in _found)
        {
            var name = s.GameObject.Name;
            if (name.Contains("Energy", StringComparison.Ordinal))
            {
                AttachSliders(s, energy);
                moveSliders.Add(s);
            }
            else if (name.Contains("Fatigue", StringComparison.Ordinal))
            {
                AttachSliders(s, fatigue);
                moveSliders.Add(s);
            }
        }
        _found.Clear();
    }

    protected override void FixedUpdate()
    {
        if (!recovering || moveData is null)
        {
            return;
        }
        energy.AdjustValue(moveData.energy.recoverRate);
        fatigue.AdjustValue(moveData.fatigue.recoverRate);
    }

    protected override void OnEnable() => SetSlidersActive(true);

    protected override void OnDisable() => SetSlidersActive(false);

    /// <summary>Receiver of the controller's move-begin event: pays for the move or refuses it.</summary>
    public void OnMove(PlayerNodeController controller)
    {
        if (!IsActiveAndEnabled || controller is null || moveData is null)
        {
            return;
        }
        if (energy.value <= MathF.Abs(moveData.energy.cost))
        {
            controller.isMoving = false;
            return;
        }
        recovering = false;
        controller.walkSpeed = controller.defaultWalkSpeed * moveData.GetModifierByValue(fatigue.value);
        energy.AdjustValue(moveData.energy.cost);
        fatigue.AdjustValue(moveData.fatigue.cost);
    }

    /// <summary>Receiver of the controller's arrival event: recovery starts again.</summary>
    public void OnArrived(PlayerNode node)
    {
        if (IsActiveAndEnabled)
        {
            recovering = true;
        }
    }

    public void AttachSliders(Slider slider, FloatListenable floatListenable)
    {
        slider.MaxValue = floatListenable.valueMax;
        slider.MinValue = floatListenable.valueMin;
        floatListenable.onValueChange.AddListener(change => slider.Value = change.value);
    }

    private void SetSlidersActive(bool active)
    {
        foreach (var s in moveSliders)
        {
            if (EngineObject.IsAlive(s))
            {
                s.GameObject.SetActive(active);
            }
        }
    }
}

/*
 * Moves every layer forward by one frame and then poses the result. Advance runs StepLayer on each
 * layer in index order; that applies a pending Play, moves the state times, and either continues a
 * cross-fade or looks for a transition with TryTransitions, CanFire and Fire. Enter, Update and
 * Exit pass these changes to the state behaviours, which may call back into the animator, so
 * fields are generally updated before a callback runs. Parameter values are shared by the layers,
 * so a trigger used up by one layer is already clear for the next.
 */
namespace Qentor.Engine;

// The per-frame step of each layer's state machine.
public sealed partial class Animator
{
    internal void Advance(float dt)
    {
        var c = controller;
        if (c is null)
        {
            return;
        }
        float step = dt * Speed;
        for (int i = 0; i < layers.Length; i++)
        {
            StepLayer(i, layers[i], step);
            // A behaviour may have set another controller during the step, which replaces the
            // layers; the new ones then wait for the next frame.
            if (!ReferenceEquals(controller, c))
            {
                return;
            }
        }
        ApplyPose();
    }

    private void StepLayer(int index, LayerState l, float step)
    {
        // ResetStates only clears this flag, so the default state's enter callbacks run here, in
        // the first step after a reset.
        if (!l.Entered)
        {
            l.Entered = true;
            Enter(index, l.Current, l.Time);
        }
        if (l.PlayState is { } target)
        {
            float at = l.PlayTime;
            // Cleared before the callbacks below, so a Play made from one of them stays pending
            // for the next step.
            l.PlayState = null;
            // Negative infinity marks a Play without an explicit time. It leaves the current state
            // alone only outside a cross-fade; during one, even playing the source state cuts the
            // fade and restarts it at 0.
            bool keep = float.IsNegativeInfinity(at) && target == l.Current && l.Next is null;
            if (!keep)
            {
                if (l.Next is { } next)
                {
                    l.Next = null;
                    Exit(index, next, l.NextTime);
                }
                Exit(index, l.Current, l.Time);
                l.Current = target;
                l.Time = l.PreviousTime = float.IsNegativeInfinity(at) ? 0f : at;
                Enter(index, target, l.Time);
            }
        }

        if (l.Next is { } blending)
        {
            l.PreviousTime = l.Time;
            l.Time += step * Rate(l.Current);
            l.NextTime += step * Rate(blending);
            // The fade runs on the scaled step, not on either state's rate. No transition is tried
            // while it lasts, including the frame that ends it.
            l.Elapsed += step;
            if (l.Elapsed >= l.Duration)
            {
                var left = l.Current;
                float leftTime = l.Time;
                l.Current = blending;
                l.Time = l.PreviousTime = l.NextTime;
                l.Next = null;
                // The incoming state had its enter call when the transition fired, so only the old
                // one is told here.
                Exit(index, left, leftTime);
            }
        }
        else
        {
            l.PreviousTime = l.Time;
            l.Time += step * Rate(l.Current);
            TryTransitions(index, l);
        }

        Update(index, l.Current, l.Time);
        if (l.Next is { } incoming)
        {
            Update(index, incoming, l.NextTime);
        }
    }

    // Float state times summed frame by frame fall a hair short of round numbers.
    private const float ExitTolerance = 1e-5f;

    /// <summary>
    /// Normalised time per unit of step: speed 1, multiplier 2 and length 0.5 give 4, so a step of
    /// 0.1 adds 0.4.
    /// </summary>
    private float Rate(AnimatorState s) => s.Speed * SpeedMultiplier(s) / s.Length;

    private void TryTransitions(int index, LayerState l)
    {
        // Concrete lists: walking the read-only views would allocate an enumerator every frame.
        foreach (var t in controller!.Layers[index].AnyStateList)
        {
            // Without the self test, a condition that stays true would re-enter the current state
            // again and again.
            if ((t.CanTransitionToSelf || t.Destination != l.Current) && CanFire(t, l))
            {
                Fire(index, l, t);
                return;
            }
        }
        foreach (var t in l.Current.TransitionList)
        {
            if (CanFire(t, l))
            {
                Fire(index, l, t);
                return;
            }
        }
    }

    private bool CanFire(AnimatorStateTransition t, LayerState l)
    {
        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            // A looping state with an exit time below 1 passes it once per loop, and only in the
            // frame that crosses it. For 0.75, going from 1.70 to 1.80 lifts the floor from 0 to
            // 1; going on to 1.80 to 1.90 leaves it at 1. If the conditions fail in that frame,
            // the next chance is a loop later. Otherwise the test stays true once the time is
            // reached.
            bool reached = l.Current.Loop && e < 1f
                ? MathF.Floor(l.Time - e) > MathF.Floor(l.PreviousTime - e)
                : l.Time >= e - ExitTolerance;
            if (!reached)
            {
                return false;
            }
        }
        // All conditions must hold; an empty list passes, leaving the exit time, if any, as the
        // sole test.
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            float v = values[t.ConditionParameters[k]];
            var cond = conditions[k];
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                AnimatorConditionMode.Equals => v == cond.Threshold,
                _ => v != cond.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private void Fire(int index, LayerState l, AnimatorStateTransition t)
    {
        var parameters = controller!.Parameters;
        // Triggers are used up before any callback, so one set again by a behaviour during this
        // transition is kept.
        foreach (int p in t.ConditionParameters)
        {
            if (parameters[p].Type == AnimatorControllerParameterType.Trigger)
            {
                values[p] = 0f;
            }
        }
        var destination = t.Destination;
        if (t.Duration <= 0f)
        {
            var left = l.Current;
            float leftTime = l.Time;
            l.Current = destination;
            l.Time = l.PreviousTime = t.Offset;
            Exit(index, left, leftTime);
            Enter(index, destination, l.Time);
            return;
        }
        // The source stays current, and gets its exit call only when the fade ends or a Play cuts
        // it.
        l.Next = destination;
        l.NextTime = t.Offset;
        l.Elapsed = 0f;
        l.Duration = t.Duration;
        Enter(index, destination, l.NextTime);
    }

    private void Enter(int layer, AnimatorState s, float time)
    {
        // The behaviour table is indexed by the bound controller's layers and states. If a
        // callback has swapped the controller, this state's index no longer belongs to that table,
        // so the call is dropped.
        if (!ReferenceEquals(s.Layer.Controller, controller))
        {
            return;
        }
        var list = behaviours[layer][s.Index];
        for (int i = 0; i < list.Length; i++)
        {
            list[i].OnStateEnter(this, Info(s, time), layer);
        }
    }

    private void Update(int layer, AnimatorState s, float time)
    {
        if (!ReferenceEquals(s.Layer.Controller, controller))
        {
            return;
        }
        var list = behaviours[layer][s.Index];
        for (int i = 0; i < list.Length; i++)
        {
            list[i].OnStateUpdate(this, Info(s, time), layer);
        }
    }

    private void Exit(int layer, AnimatorState s, float time)
    {
        if (!ReferenceEquals(s.Layer.Controller, controller))
        {
            return;
        }
        var list = behaviours[layer][s.Index];
        for (int i = 0; i < list.Length; i++)
        {
            list[i].OnStateExit(this, Info(s, time), layer);
        }
    }
}

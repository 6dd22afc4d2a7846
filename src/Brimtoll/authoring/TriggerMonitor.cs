using System.Text;
using Engine;

namespace Brimtoll;

/// <summary>
/// One line of the trigger monitor: a trigger (depth 0, with its stage) or one of its conditions (depth 1 and below,
/// with its last answer).
/// </summary>
public readonly record struct MonitorLine(string Text, TriggerBase Trigger, int Depth, TriggerStage Stage, bool Answer);

/// <summary>
/// The trigger monitor's model: every trigger the scheduler has enlisted, with its stage, and for a waiting one
/// each condition with the answer the last tick saw (for comparisons also both operands and the operation); triggers
/// that are done and have left the scheduler's lists too. It reads the scheduler's lists and the conditions' stored
/// answers and changes nothing (see <see cref="ConditionReading"/>). Filtered by the trigger's object name; only the
/// lines that fit are made into text, so a scene of a thousand triggers costs one walk of the lists a refresh.
/// </summary>
public sealed class TriggerMonitor
{
    // Children of composite conditions are shown to this depth: enough to see which part holds a trigger back.
    private const int MaxDepth = 3;

    private readonly List<(TriggerBase Trigger, TriggerStage Stage)> _rows = new(256);
    private readonly HashSet<TriggerBase> _listed = new(256);
    private readonly List<TriggerBase> _live = new(256);
    private readonly List<MonitorLine> _lines = new(64);
    private readonly StringBuilder _text = new(128);
    private readonly List<string> _previous = new(64);

    /// <summary>Part of an object name (any case); empty shows every trigger.</summary>
    public string Filter { get; set; } = "";

    /// <summary>Most lines made by a refresh.</summary>
    public int MaxLines { get; set; } = 36;

    /// <summary>Longest line in characters; longer ones are cut and end in "...".</summary>
    public int MaxLineLength { get; set; } = 200;

    /// <summary>Triggers that pass the filter, shown or not.</summary>
    public int Matching { get; private set; }

    /// <summary>The lines of the last refresh, top to bottom.</summary>
    public IReadOnlyList<MonitorLine> Lines => _lines;

    /// <summary>Triggers that pass the filter with their stages, in the scheduler's list order, then the done ones.</summary>
    public IReadOnlyList<(TriggerBase Trigger, TriggerStage Stage)> Rows => _rows;

    /// <summary>Reads the scheduler of the scene (<see cref="TriggerManager.myInstance"/>) and the scene's triggers.</summary>
    public void Refresh(Scene scene)
    {
        _rows.Clear();
        _listed.Clear();
        _previous.Clear();
        foreach (var line in _lines)
            _previous.Add(line.Text);
        _lines.Clear();
        var scheduler = TriggerManager.myInstance;
        if (scheduler.IsPresent())
        {
            Add(scheduler.TriggersStarting, TriggerStage.Starting);
            Add(scheduler.TriggersWaiting, TriggerStage.Waiting);
            Add(scheduler.TriggersFinishing, TriggerStage.Finishing);
        }
        _live.Clear();
        scene.CollectLive(_live);
        foreach (var trigger in _live)
        {
            if (trigger.IsDone && !_listed.Contains(trigger) && Passes(trigger))
                _rows.Add((trigger, TriggerStage.Done));
        }
        Matching = _rows.Count;
        foreach (var (trigger, stage) in _rows)
        {
            if (_lines.Count >= MaxLines)
                break;
            AddTriggerLine(trigger, stage);
            if (stage == TriggerStage.Waiting)
            {
                foreach (var condition in trigger.TriggerConditions)
                    AddConditionLines(trigger, condition, 1);
            }
        }
    }

    private void Add(List<TriggerBase> list, TriggerStage stage)
    {
        for (int k = 0; k < list.Count; k++)
        {
            var trigger = list[k];
            if (trigger.IsMissing() || !_listed.Add(trigger) || !Passes(trigger))
                continue;
            // A done trigger stays in the finishing list until the next tick.
            _rows.Add((trigger, stage == TriggerStage.Finishing && trigger.IsDone ? TriggerStage.Done : stage));
        }
    }

    private bool Passes(TriggerBase trigger) =>
        Filter.Length == 0 || trigger.SceneObject.Name.Contains(Filter, StringComparison.OrdinalIgnoreCase);

    private void AddTriggerLine(TriggerBase trigger, TriggerStage stage)
    {
        _text.Clear();
        _text.Append(trigger.SceneObject.Name).Append(": ").Append(StageText(stage));
        // A trigger whose object is switched off stays in the scheduler's lists; its routines do not run.
        if (!trigger.SceneObject.ActiveInHierarchy)
            _text.Append(" (object inactive)");
        if (trigger.myName.Length > 0)
            _text.Append(" - ").Append(trigger.myName);
        _lines.Add(new MonitorLine(Cut(), trigger, 0, stage, false));
    }

    private void AddConditionLines(TriggerBase trigger, ConditionBase? condition, int depth)
    {
        if (_lines.Count >= MaxLines)
            return;
        _text.Clear();
        ConditionReading.Describe(condition, _text);
        _lines.Add(new MonitorLine(Cut(), trigger, depth, TriggerStage.Waiting, condition.IsPresent() && ConditionReading.LastAnswer(condition)));
        if (depth < MaxDepth && condition is CompositeCondition_Conditions composite && condition.IsPresent())
        {
            foreach (var child in composite.Conditions)
                AddConditionLines(trigger, child, depth + 1);
        }
    }

    // The line's text; the string of the same line of the last refresh when nothing changed, so a steady list
    // allocates nothing and a drawer can keep its layout.
    private string Cut()
    {
        if (_text.Length > MaxLineLength)
        {
            _text.Length = Math.Max(0, MaxLineLength - 3);
            _text.Append("...");
        }
        int at = _lines.Count;
        if (at < _previous.Count && _text.Equals(_previous[at].AsSpan()))
            return _previous[at];
        return _text.ToString();
    }

    public static string StageText(TriggerStage stage) => stage switch
    {
        TriggerStage.Starting => "starting",
        TriggerStage.Waiting => "waiting",
        TriggerStage.Finishing => "finishing",
        _ => "done",
    };
}

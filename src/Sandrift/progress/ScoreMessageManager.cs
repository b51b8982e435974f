using System.Globalization;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Tweening;
using Sandrift.Engine.UI;
using Sandrift.UI;

namespace Sandrift.Progress;

/// <summary>
/// The trick texts of the run: a column of chained trick names with the chain total beside it,
/// single tricks and events that float up on their own, and the column's collapse when the chain
/// is banked (sliding right) or lost (tumbling down). Messages are toolkit labels from a pool made
/// at start; the pool never grows, so a trick beyond it scores without a message.
/// </summary>
public class ScoreMessageManager : Singleton<ScoreMessageManager>
{
    /// <summary>One call the manager received (kept while <see cref="recordCalls"/> is on).</summary>
    public readonly record struct Call(string method, string text, int score, bool first, bool second);

    /// <summary>Opacity a message fades in to.</summary>
    public float messageAlpha = 0.5f;
    /// <summary>Opacity of the chain total's text; its line gets half of it.</summary>
    public float totalAlpha = 0.8f;
    /// <summary>Slide and fade time of the banked total, seconds.</summary>
    public float chainTotalHideSpeed = 3f;
    /// <summary>Time scale of the successful collapse, seconds.</summary>
    public float listCollapseSpeed = 1f;
    /// <summary>Move-in time of a chain message, seconds.</summary>
    public float messageInSpeed = 0.4f;
    /// <summary>Rise time of a single message, seconds.</summary>
    public float messageInSpeedSingle = 1.5f;
    /// <summary>Rise time of an event-style message, seconds.</summary>
    public float messageInSpeedEvent = 5f;
    /// <summary>Opacity of single and event-style messages over their rise (0..1 time to 0..1 of <see cref="messageAlpha"/>).</summary>
    public Curve? singleMessageAnimationCurve;
    /// <summary>Font size of chain and single messages, UI units.</summary>
    public int fontSmall = 30;
    /// <summary>Font size of event-style messages, UI units.</summary>
    public int fontBig = 40;
    /// <summary>Row height of the chain column, UI units.</summary>
    public int lineSpacing = 27;
    /// <summary>Messages created at start; the pool never grows.</summary>
    public int initialPoolSize = 20;
    /// <summary>One message: a text label with a <see cref="ScoreMessage"/>.</summary>
    public GameObject? ScoreMessagePrefab;
    /// <summary>The right-hand column: holds the pool, chain and single messages.</summary>
    public Transform? poolParentRight;
    /// <summary>Above the centre: event-style messages.</summary>
    public Transform? poolParentCenter;
    /// <summary>The chain total: its object, transform, backing sprite and label.</summary>
    public UIElement chainTotal = new();
    public GameObject? chainTotalLine, chainTotalText;
    /// <summary>Keep every call in <see cref="calls"/>.</summary>
    public bool recordCalls;

    /// <summary>The pool, in creation order.</summary>
    [NonSerialized] public List<ScoreMessage> messageInstances = new();
    /// <summary>Messages created so far.</summary>
    public int poolSize;
    /// <summary>Chain messages showing.</summary>
    public int activeMessageCount;
    /// <summary>The last single message placed, until it completes.</summary>
    [NonSerialized] public Transform? lastGeneratedMessageTrans;

    /// <summary>The calls received while recording, oldest first.</summary>
    public readonly List<Call> calls = new();

    /// <summary>Draws the tumble angles of a lost chain (kept apart from the game's draws).</summary>
    public readonly RandomGenerator random = new(0x7A11);

    // The chain total counts up on every skim step and the lines change with every trick: both are
    // formatted into these buffers and handed to their labels as characters, making no strings.
    readonly char[] totalChars = new char[64];
    int totalLength;
    readonly char[] lineChars = new char[128];
    bool warnedNoTemplate;

    UIPanel? panel;

    protected override void Start()
    {
        panel = GetComponent<UIPanel>();
        for (int i = poolSize; i < initialPoolSize; i++) InstantiateMessage();
        // Messages move between the two columns as they show: each can hold the whole pool.
        RightParent.ReserveChildren(RightParent.ChildCount + poolSize);
        CenterParent.ReserveChildren(CenterParent.ChildCount + poolSize);
        // The chain's backing widens with each line: its tween is made now, not with the first chain of a ride.
        var backing = chainTotal.sprite;
        if (backing && backing!.gameObject.GetComponent<TweenWidth>() == null) backing.gameObject.AddComponent<TweenWidth>().enabled = false;
        ScreenAtlases.Bind(gameObject);
        LocalisationManager.PrepareLabels(gameObject);
        Reset();
    }

    // The texts belong to the run: a chain left open by a crash kept its total over the game-over,
    // level-up and pause screens. Outside the run the panel fades out on real time (the pause stops
    // game time) and fades back in when the run goes on.
    protected override void Update()
    {
        if (!panel) return;
        float target = GameStateManager.currentGameState == GameState.Gameplay ? 1f : 0f;
        if (panel!.alpha == target) return;
        var gui = GUIManager.Instance;
        float speed = gui && gui!.defaultTransitionSpeed > 0f ? gui.defaultTransitionSpeed : 0.5f;
        panel.alpha = Mathx.MoveTowards(panel.alpha, target, Time.UnscaledDeltaTime / speed);
    }

    Transform RightParent => poolParentRight ? poolParentRight! : transform;
    Transform CenterParent => poolParentCenter ? poolParentCenter! : RightParent;

    /// <summary>Creates one free message for the pool, named "Message_" and its number.</summary>
    public void InstantiateMessage()
    {
        GameObject go;
        if (ScoreMessagePrefab) go = EngineObject.Instantiate(ScoreMessagePrefab!, Vector3.Zero, Quaternion.Identity);
        else
        {
            // Without a template the pool still works, with plain labels.
            if (!warnedNoTemplate)
            {
                warnedNoTemplate = true;
                Log.Warning("[ScoreMessageManager] No message template; plain labels are used", this);
            }
            go = new GameObject("Message");
            go.AddComponent<UILabel>();
            go.AddComponent<ScoreMessage>();
        }
        var t = go.transform;
        t.SetParent(RightParent, false);
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        go.name = "Message_" + poolSize;
        var message = go.GetComponent<ScoreMessage>() ?? go.AddComponent<ScoreMessage>();
        message.Cache();
        message.completed = () => MessageComplete(go);
        // The fade is made now, so showing a message adds no component.
        if (go.GetComponent<TweenAlpha>() == null) go.AddComponent<TweenAlpha>().enabled = false;
        messageInstances.Add(message);
        poolSize++;
        go.SetActive(false);
        t.LocalPosition = Vector3.Zero;
    }

    /// <summary>Clears the display: every message free, no chain, the total faded out.</summary>
    public void Reset()
    {
        Record("Reset", "", 0, false, false);
        for (int i = 0; i < messageInstances.Count; i++)
        {
            var m = messageInstances[i];
            if (!m) continue;
            // A stale completion would switch off the message's next use.
            Tween.Cancel(m.thisObj);
            m.thisObj!.SetActive(false);
        }
        lastGeneratedMessageTrans = null;
        activeMessageCount = 0;
        Fade(chainTotalText, 0f, 0.01f, 0f, null);
        Fade(chainTotalLine, 0f, 0.01f, 0f, null);
    }

    /// <summary>Shows one message: a chain line, a single trick with its points, or an event text.</summary>
    public void SpawnMessage(string text, int score, bool isSingle, bool isEvent)
    {
        Record("SpawnMessage", text, score, isSingle, isEvent);
        if (!gameObject.ActiveInHierarchy) return;
        ScoreMessage? m = null;
        for (int i = 0; i < messageInstances.Count; i++)
        {
            var candidate = messageInstances[i];
            if (candidate && !candidate.thisObj!.ActiveSelf) { m = candidate; break; }
        }
        if (m == null) return; // every message is showing: this one is skipped, the pool does not grow
        // A zen run hid the parents; a scoring run shows them again.
        if (!ScoreManager.ZenMode) ShowParents(true);

        m.thisTrans!.LocalRotation = Quaternion.Identity;
        m.thisObj!.SetActive(true);
        var label = m.label;
        var culture = LocalisationManager.currentCulture;
        if (isEvent)
        {
            m.type = ScoreMessage.Type.Single;
            if (label) { label!.fontSize = fontBig; label.alignment = UILabelAlignment.Center; label.text = text ?? ""; }
            AnimateMessageInCenter(m);
        }
        else if (isSingle)
        {
            m.type = ScoreMessage.Type.Single;
            if (label)
            {
                label!.fontSize = fontSmall;
                label.alignment = UILabelAlignment.Right;
                SetLine(label, "", text, true, score, culture);
            }
            AnimateMessageInSingle(m);
        }
        else
        {
            m.type = ScoreMessage.Type.Chain;
            if (label)
            {
                label!.fontSize = fontSmall;
                label.alignment = UILabelAlignment.Right;
                SetLine(label, activeMessageCount == 0 ? "" : "+ ", text, false, 0, culture);
            }
            AnimateMessageIn(m);
            activeMessageCount++;
            UpdateChainTotal(true);
        }
    }

    /// <summary>Into the column: slides in from the left under the chain so far.</summary>
    public void AnimateMessageIn(ScoreMessage m)
    {
        var t = m.thisTrans!;
        t.SetParent(RightParent, false);
        if (m.label) m.label!.pivot = UIPivot.BottomRight;
        Fade(m.thisObj, 0f, 0f, 0f, null);
        Fade(m.thisObj, messageAlpha, messageInSpeed * 0.5f, 0f, null);
        t.LocalPosition = new Vector3(-40f, -lineSpacing * activeMessageCount, 0f);
        Tween.MoveLocalX(t, 0f, messageInSpeed).SetEase(EaseType.ElasticOut).SetClock(TweenClock.Scaled);

        var backing = chainTotal.sprite;
        if (backing)
        {
            if (activeMessageCount == 0) backing!.width = 0;
            int width = m.label ? (int)MathF.Round(m.label!.printedSize.X) : 0;
            var tween = Prepare<TweenWidth>(backing!.gameObject, 0f);
            tween.method = EaseType.QuadInOut;
            TweenWidth.Begin(backing.gameObject, messageInSpeed * 0.5f, width);
        }
    }

    /// <summary>A single trick: pops in from the right below everything showing and floats up 100.</summary>
    public void AnimateMessageInSingle(ScoreMessage m)
    {
        var t = m.thisTrans!;
        t.SetParent(RightParent, false);
        if (m.label) m.label!.pivot = UIPivot.BottomRight;
        float y0 = LowestY();
        float y = y0 - lineSpacing;
        t.LocalPosition = new Vector3(40f, y, 0f);
        lastGeneratedMessageTrans = t;
        var obj = m.thisObj!;
        Tween.MoveLocalX(t, 0f, messageInSpeedSingle * 0.5f).SetEase(EaseType.ElasticOut).SetClock(TweenClock.Scaled);
        Tween.MoveLocalY(t, y + 100f, messageInSpeedSingle).SetClock(TweenClock.Scaled).OnComplete(m.completed);
        Fade(obj, 0f, 0f, 0f, null);
        Fade(obj, messageAlpha, messageInSpeedSingle, 0f, singleMessageAnimationCurve);
    }

    /// <summary>An event text: rises from 100 to 200 above the centre.</summary>
    public void AnimateMessageInCenter(ScoreMessage m)
    {
        var t = m.thisTrans!;
        t.SetParent(CenterParent, false);
        if (m.label) m.label!.pivot = UIPivot.Center;
        t.LocalPosition = new Vector3(0f, 100f, 0f);
        var obj = m.thisObj!;
        Tween.MoveLocalY(t, 200f, messageInSpeedEvent).SetClock(TweenClock.Scaled).OnComplete(m.completed);
        Fade(obj, 0f, 0f, 0f, null);
        Fade(obj, messageAlpha, messageInSpeedEvent, 0f, singleMessageAnimationCurve);
    }

    // The line turns about its centre; moved by as much as its pivot, it stays where it was drawn
    // instead of jumping half its width out of the column.
    static void TurnAboutCentre(UILabel label, Transform t)
    {
        var before = label.PivotOffset;
        label.pivot = UIPivot.Center;
        var after = label.PivotOffset;
        var scale = t.LocalScale;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X + (after.X - before.X) * label.width * scale.X, p.Y + (after.Y - before.Y) * label.height * scale.Y, p.Z);
    }

    /// <summary>Refreshes the chain total from the score manager; with movement it steps down one row.</summary>
    public void UpdateChainTotal(bool withMove)
    {
        Record("UpdateChainTotal", "", 0, withMove, false);
        Fade(chainTotalText, totalAlpha, 0f, 0f, null);
        Fade(chainTotalLine, totalAlpha * 0.5f, 0f, 0f, null);
        var score = ScoreManager.Instance;
        int points = score ? score!.currentTrickPoints : 0;
        int multiplier = score ? score!.currentChainMultiplier : 0;
        SetTotal(points, multiplier);
        var totalTrans = TotalTrans;
        if (withMove && totalTrans)
        {
            Tween.Cancel(totalTrans!.gameObject);
            var p = totalTrans.LocalPosition;
            totalTrans.LocalPosition = new Vector3(p.X, 15f - lineSpacing * (activeMessageCount - 1), p.Z);
            Tween.MoveLocalY(totalTrans, 15f - lineSpacing * activeMessageCount, messageInSpeed * 0.5f)
                .SetEase(EaseType.QuadOut).SetClock(TweenClock.Scaled);
        }
        ShowParents(!ScoreManager.ZenMode);
    }

    /// <summary>Hides the chain total: a banked chain slides its final score up and fades; a lost one just fades.</summary>
    public void HideTotal(bool withSlide)
    {
        Record("HideTotal", "", 0, withSlide, false);
        Fade(chainTotalLine, 0f, chainTotalHideSpeed / 5f, 0f, null);
        if (withSlide)
        {
            var totalTrans = TotalTrans;
            if (totalTrans) Tween.Cancel(totalTrans!.gameObject);
            var score = ScoreManager.Instance;
            int banked = score ? score!.currentTrickPoints * Math.Max(score.currentChainMultiplier, 1) : 0;
            SetTotal(banked, 0);
            // The facility's default easing: linear.
            if (totalTrans) Tween.MoveLocalY(totalTrans!, 80f, chainTotalHideSpeed).SetClock(TweenClock.Scaled);
            Fade(chainTotalText, 0f, chainTotalHideSpeed, 0f, null);
        }
        else Fade(chainTotalText, 0f, chainTotalHideSpeed / 5f, 0f, null);
    }

    /// <summary>Sends the chain's lines away: right for a banked chain, tumbling down for a lost one.</summary>
    public void AnimateListCollapse(bool chainWasSuccessful)
    {
        Record("AnimateListCollapse", "", 0, chainWasSuccessful, false);
        float b = listCollapseSpeed / (activeMessageCount + 8);
        int k = 0;
        for (int i = messageInstances.Count - 1; i >= 0; i--)
        {
            var m = messageInstances[i];
            if (!m || !m.thisObj!.ActiveSelf || m.type != ScoreMessage.Type.Chain) continue;
            var obj = m.thisObj!;
            var t = m.thisTrans!;
            Tween.Cancel(obj);
            if (chainWasSuccessful)
            {
                float delay = b * k;
                Fade(obj, 0f, 4f * b, delay, null);
                Tween.MoveLocalX(t, t.LocalPosition.X + 100f, 4f * b).SetDelay(delay).SetEase(EaseType.QuadIn)
                    .SetClock(TweenClock.Scaled).OnComplete(m.completed);
            }
            else
            {
                float delay = 0.04f * k;
                Fade(obj, 0f, 0.5f, delay, null);
                if (m.label) TurnAboutCentre(m.label!, t);
                Tween.MoveLocalY(t, t.LocalPosition.Y - 150f, 0.5f).SetDelay(delay).SetEase(EaseType.QuadIn)
                    .SetClock(TweenClock.Scaled).OnComplete(m.completed);
                float angle = random.Range(-40f, 40f);
                Tween.RotateLocal(t, new Vector3(0f, 0f, angle), 0.5f).SetDelay(delay).SetEase(EaseType.QuadIn).SetClock(TweenClock.Scaled);
            }
            k++;
        }
    }

    /// <summary>Both halves of closing a chain, and the column count back to 0 (no caller of its own).</summary>
    public void CollapseList(bool success)
    {
        HideTotal(success);
        AnimateListCollapse(success);
        activeMessageCount = 0;
    }

    /// <summary>A message's animation is over: it is free again.</summary>
    public void MessageComplete(GameObject? msgObj)
    {
        if (!msgObj) return;
        msgObj!.SetActive(false);
        if (lastGeneratedMessageTrans && lastGeneratedMessageTrans!.gameObject == msgObj) lastGeneratedMessageTrans = null;
    }

    Transform? TotalTrans => chainTotal.trans ? chainTotal.trans : chainTotal.obj ? chainTotal.obj!.transform : null;

    void ShowParents(bool show)
    {
        var totalObj = chainTotal.obj;
        if (totalObj && totalObj!.ActiveSelf != show) totalObj.SetActive(show);
        if (poolParentRight && poolParentRight!.gameObject.ActiveSelf != show) poolParentRight.gameObject.SetActive(show);
        if (poolParentCenter && poolParentCenter!.gameObject.ActiveSelf != show) poolParentCenter.gameObject.SetActive(show);
    }

    // The lowest point already taken, so a new single floats clear of the column and the total.
    // The message being placed counts too, at the height its last use ended.
    float LowestY()
    {
        float y0 = 0f;
        for (int i = 0; i < messageInstances.Count; i++)
        {
            var m = messageInstances[i];
            if (!m || !m.thisObj!.ActiveSelf) continue;
            float y = m.thisTrans!.LocalPosition.Y;
            if (m.type == ScoreMessage.Type.Chain) y -= 100f;
            if (y < y0) y0 = y;
        }
        var totalTrans = TotalTrans;
        if (totalTrans && totalTrans!.LocalPosition.Y - 100f < y0) y0 = totalTrans.LocalPosition.Y - 100f;
        return y0;
    }

    // A toolkit fade on game time; a new one on a widget takes over from the running one's value.
    static void Fade(GameObject? go, float alpha, float duration, float delay, Curve? curve)
    {
        if (!go) return;
        var tween = Prepare<TweenAlpha>(go!, delay);
        tween.animationCurve = curve;
        TweenAlpha.Begin(go!, duration, alpha);
    }

    static T Prepare<T>(GameObject go, float delay) where T : UITweener, new()
    {
        var tween = go.GetComponent<T>() ?? go.AddComponent<T>();
        tween.delay = delay;
        tween.useGameTime = true;
        tween.method = EaseType.Linear;
        tween.animationCurve = null;
        return tween;
    }

    void Record(string method, string text, int score, bool first, bool second)
    {
        if (recordCalls) calls.Add(new Call(method, text, score, first, second));
    }

    /// <summary>The texts of the messages showing now, in pool order (tests and the debug view).</summary>
    public int ActiveTexts(List<string> into)
    {
        into.Clear();
        for (int i = 0; i < messageInstances.Count; i++)
        {
            var m = messageInstances[i];
            if (m && m.thisObj!.ActiveSelf) into.Add(m.label ? m.label!.text : "");
        }
        return into.Count;
    }

    /// <summary>The chain total's text as last set.</summary>
    public string chainTotalLabel => new(totalChars, 0, totalLength);

    /// <summary>Writes the chain total ("1,800", or "1,800 × 3" from a multiplier of 2) and shows it.</summary>
    void SetTotal(int points, int multiplier)
    {
        Span<char> buffer = totalChars;
        if (!points.TryFormat(buffer, out int n, "n0", LocalisationManager.currentCulture)) n = 0;
        if (multiplier >= 2)
        {
            " × ".AsSpan().CopyTo(buffer[n..]);
            n += 3;
            if (multiplier.TryFormat(buffer[n..], out int written, default, CultureInfo.InvariantCulture)) n += written;
        }
        totalLength = n;
        if (chainTotal.label) chainTotal.label!.SetText(buffer[..n]);
    }

    /// <summary>Writes a message line: <paramref name="prefix"/>, the text, and " +score" when asked.</summary>
    void SetLine(UILabel label, string prefix, string? text, bool withScore, int score, CultureInfo culture)
    {
        var body = (text ?? "").AsSpan();
        if (prefix.Length + body.Length + 16 > lineChars.Length)
        {
            // A text too long for the buffer (no designed message is) is joined the ordinary way.
            label.text = withScore ? string.Concat(prefix, body, " +", score.ToString("n0", culture)) : string.Concat(prefix, body);
            return;
        }
        Span<char> buffer = lineChars;
        prefix.AsSpan().CopyTo(buffer);
        int n = prefix.Length;
        body.CopyTo(buffer[n..]);
        n += body.Length;
        if (withScore)
        {
            " +".AsSpan().CopyTo(buffer[n..]);
            n += 2;
            if (score.TryFormat(buffer[n..], out int written, "n0", culture)) n += written;
        }
        label.SetText(buffer[..n]);
    }
}

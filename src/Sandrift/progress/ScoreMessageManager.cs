using System.Globalization;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.UI;

namespace Sandrift.Progress;

/// <summary>
/// The trick texts of the run: a column of chained trick names with the chain total under it,
/// single tricks and events that float up on their own, and the column's collapse when the chain
/// is banked (sliding right) or lost (dropping). Until the HUD's widgets and lists arrive it draws
/// a plain text column with the run score above it, and can record the calls it gets.
/// </summary>
public class ScoreMessageManager : Singleton<ScoreMessageManager>
{
    /// <summary>How a shown message behaves: part of the open chain, or floating away by itself.</summary>
    public enum MessageType { Chain = 0, Single = 1 }

    /// <summary>One call the manager received (kept while <see cref="recordCalls"/> is on).</summary>
    public readonly record struct Call(string method, string text, int score, bool first, bool second);

    /// <summary>Opacity a message fades in to.</summary>
    public float messageAlpha = 0.5f;
    /// <summary>Opacity of the chain total's text.</summary>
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
    /// <summary>Font size of chain and single messages, UI units.</summary>
    public int fontSmall = 30;
    /// <summary>Font size of event-style messages, UI units.</summary>
    public int fontBig = 40;
    /// <summary>Row height of the chain column, UI units.</summary>
    public int lineSpacing = 27;
    /// <summary>Messages created at start; the pool never grows.</summary>
    public int initialPoolSize = 20;

    /// <summary>Screen height the UI units are laid out for.</summary>
    public float designHeight = 768f;
    /// <summary>Top right of the column as a fraction of the screen.</summary>
    public Vector2 columnAnchor = new(0.97f, 0.8f);
    public Color textColor = new(0.36f, 0.2f, 0.12f, 1f);
    /// <summary>Draw the run score above the column (the run HUD's score takes this over).</summary>
    public bool showRunScore = true;
    /// <summary>Keep every call in <see cref="calls"/>.</summary>
    public bool recordCalls;

    /// <summary>Messages created so far.</summary>
    public int poolSize;
    /// <summary>Chain messages showing.</summary>
    public int activeMessageCount;

    /// <summary>The calls received while recording, oldest first.</summary>
    public readonly List<Call> calls = new();

    sealed class Message
    {
        public bool active;
        public MessageType type;
        public bool isEvent;
        public string text = "";
        public float age;
        public float x, y;
        public float startY, riseTo, duration;
        public float collapseAge = -1f, collapseDelay, collapseLength;
        public bool collapseSuccess;
    }

    readonly List<Message> messageInstances = new();
    string totalText = "";
    float totalY;
    float totalTextAlpha;
    float totalFadeFrom, totalFadeTime, totalFadeAge = -1f;
    float totalSlideFrom, totalSlideTo, totalSlideTime, totalSlideAge = -1f;
    int shownScore = int.MinValue;
    string scoreText = "";

    protected override void Start()
    {
        for (int i = messageInstances.Count; i < initialPoolSize; i++) InstantiateMessage();
        Reset();
    }

    /// <summary>Creates one free message for the pool.</summary>
    public void InstantiateMessage()
    {
        messageInstances.Add(new Message());
        poolSize++;
    }

    /// <summary>Clears the display: every message free, no chain, the total hidden.</summary>
    public void Reset()
    {
        Record("Reset", "", 0, false, false);
        for (int i = 0; i < messageInstances.Count; i++) messageInstances[i].active = false;
        activeMessageCount = 0;
        FadeTotal(0.01f);
    }

    /// <summary>Shows one message: a chain line, a single trick with its points, or an event text.</summary>
    public void SpawnMessage(string text, int score, bool isSingle, bool isEvent)
    {
        Record("SpawnMessage", text, score, isSingle, isEvent);
        if (!gameObject.ActiveInHierarchy) return;
        Message? m = null;
        for (int i = 0; i < messageInstances.Count; i++)
            if (!messageInstances[i].active) { m = messageInstances[i]; break; }
        if (m == null) return; // every message is showing: this one is skipped, the pool does not grow
        m.active = true;
        m.age = 0f;
        m.collapseAge = -1f;
        m.isEvent = isEvent;
        var culture = LocalisationManager.currentCulture;
        if (isEvent)
        {
            m.type = MessageType.Single;
            m.text = text;
            m.x = 0f;
            m.startY = 100f;
            m.riseTo = 200f;
            m.duration = messageInSpeedEvent;
        }
        else if (isSingle)
        {
            m.type = MessageType.Single;
            m.text = string.Format(culture, "{0} +{1}", text, score.ToString("n0", culture));
            float y0 = LowestY(m);
            m.x = 40f;
            m.startY = y0 - lineSpacing;
            m.riseTo = m.startY + 100f;
            m.duration = messageInSpeedSingle;
        }
        else
        {
            m.type = MessageType.Chain;
            m.text = activeMessageCount == 0 ? text : "+ " + text;
            m.x = -40f;
            m.startY = -lineSpacing * activeMessageCount;
            m.riseTo = m.startY;
            m.duration = messageInSpeed;
            activeMessageCount++;
            UpdateChainTotal(true);
        }
        m.y = m.startY;
    }

    /// <summary>Refreshes the chain total from the score manager; with movement it steps down one row.</summary>
    public void UpdateChainTotal(bool withMove)
    {
        Record("UpdateChainTotal", "", 0, withMove, false);
        var score = ScoreManager.Instance;
        int points = score ? score!.currentTrickPoints : 0;
        int multiplier = score ? score!.currentChainMultiplier : 0;
        var culture = LocalisationManager.currentCulture;
        totalText = multiplier >= 2
            ? string.Concat(points.ToString("n0", culture), " × ", multiplier.ToString(CultureInfo.InvariantCulture))
            : points.ToString("n0", culture);
        totalTextAlpha = totalAlpha;
        totalFadeAge = -1f;
        if (withMove)
        {
            totalSlideFrom = 15f - lineSpacing * (activeMessageCount - 1);
            totalSlideTo = 15f - lineSpacing * activeMessageCount;
            totalSlideTime = messageInSpeed * 0.5f;
            totalSlideAge = 0f;
            totalY = totalSlideFrom;
        }
    }

    /// <summary>Hides the chain total: a banked chain slides its final score up and fades; a lost one just fades.</summary>
    public void HideTotal(bool withSlide)
    {
        Record("HideTotal", "", 0, withSlide, false);
        if (withSlide)
        {
            var score = ScoreManager.Instance;
            int banked = score ? score!.currentTrickPoints * Math.Max(score.currentChainMultiplier, 1) : 0;
            totalText = banked.ToString("n0", LocalisationManager.currentCulture);
            totalSlideFrom = totalY;
            totalSlideTo = 80f;
            totalSlideTime = chainTotalHideSpeed;
            totalSlideAge = 0f;
            FadeTotal(chainTotalHideSpeed);
        }
        else FadeTotal(chainTotalHideSpeed / 5f);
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
            if (!m.active || m.type != MessageType.Chain) continue;
            m.collapseAge = 0f;
            m.collapseSuccess = chainWasSuccessful;
            m.collapseDelay = chainWasSuccessful ? b * k : 0.04f * k;
            m.collapseLength = chainWasSuccessful ? 4f * b : 0.5f;
            m.startY = m.y;
            k++;
        }
    }

    /// <summary>Both halves of closing a chain, and the column count back to 0.</summary>
    public void CollapseList(bool success)
    {
        HideTotal(success);
        AnimateListCollapse(success);
        activeMessageCount = 0;
    }

    /// <summary>A message's animations are over: it is free again.</summary>
    void MessageComplete(Message m) => m.active = false;

    // The lowest point already taken by a message or the total, so a new single floats clear of them.
    float LowestY(Message placing)
    {
        float y0 = 0f;
        for (int i = 0; i < messageInstances.Count; i++)
        {
            var m = messageInstances[i];
            if (!m.active && m != placing) continue;
            float y = m.type == MessageType.Chain ? m.y - 100f : m.y;
            if (y < y0) y0 = y;
        }
        if (totalTextAlpha > 0f && totalY - 100f < y0) y0 = totalY - 100f;
        return y0;
    }

    void FadeTotal(float seconds)
    {
        totalFadeFrom = totalTextAlpha;
        totalFadeTime = Math.Max(seconds, 0.0001f);
        totalFadeAge = 0f;
    }

    void Record(string method, string text, int score, bool first, bool second)
    {
        if (recordCalls) calls.Add(new Call(method, text, score, first, second));
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < messageInstances.Count; i++)
        {
            var m = messageInstances[i];
            if (!m.active) continue;
            m.age += dt;
            if (m.collapseAge >= 0f)
            {
                m.collapseAge += dt;
                float t = Mathx.Clamp01((m.collapseAge - m.collapseDelay) / m.collapseLength);
                if (m.collapseSuccess) m.x = 100f * t * t;
                else m.y = m.startY - 150f * t * t;
                if (t >= 1f) MessageComplete(m);
                continue;
            }
            if (m.type == MessageType.Chain)
            {
                float t = Mathx.Clamp01(m.age / Math.Max(m.duration, 0.0001f));
                m.x = -40f * (1f - t) * (1f - t);
            }
            else
            {
                float t = Mathx.Clamp01(m.age / Math.Max(m.duration, 0.0001f));
                if (!m.isEvent) m.x = 40f * (1f - Mathx.Clamp01(t * 2f));
                m.y = m.startY + (m.riseTo - m.startY) * t;
                if (t >= 1f) MessageComplete(m);
            }
        }
        if (totalSlideAge >= 0f)
        {
            totalSlideAge += dt;
            float t = Mathx.Clamp01(totalSlideAge / Math.Max(totalSlideTime, 0.0001f));
            totalY = totalSlideFrom + (totalSlideTo - totalSlideFrom) * (1f - (1f - t) * (1f - t));
            if (t >= 1f) totalSlideAge = -1f;
        }
        if (totalFadeAge >= 0f)
        {
            totalFadeAge += dt;
            float t = Mathx.Clamp01(totalFadeAge / totalFadeTime);
            totalTextAlpha = totalFadeFrom * (1f - t);
            if (t >= 1f) totalFadeAge = -1f;
        }
    }

    protected override void LateUpdate()
    {
        var state = GameStateManager.currentGameState;
        if (state != GameState.Gameplay && state != GameState.Pause && state != GameState.GameOver) return;
        if (ScoreManager.ZenMode) return;
        float unit = Screen.Height / Math.Max(designHeight, 1f);
        float ox = Screen.Width * columnAnchor.X;
        float oy = Screen.Height * columnAnchor.Y;
        if (showRunScore)
        {
            var score = ScoreManager.Instance;
            int s = score ? score!.currentScore : 0;
            if (s != shownScore)
            {
                shownScore = s;
                scoreText = s.ToString("n0", LocalisationManager.currentCulture);
            }
            ScreenText.Draw(scoreText, new Vector2(ox, oy + 130f * unit), fontBig * unit, textColor, TextAlignment.Right);
        }
        for (int i = 0; i < messageInstances.Count; i++)
        {
            var m = messageInstances[i];
            if (!m.active) continue;
            float alpha = messageAlpha * 2f;
            if (m.collapseAge >= 0f) alpha *= 1f - Mathx.Clamp01((m.collapseAge - m.collapseDelay) / m.collapseLength);
            else if (m.type == MessageType.Single) alpha *= 1f - Mathx.Clamp01(m.age / Math.Max(m.duration, 0.0001f));
            if (alpha <= 0f) continue;
            var color = textColor.WithAlpha(Mathx.Clamp01(alpha));
            if (m.isEvent)
                ScreenText.Draw(m.text, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f + m.y * unit), fontBig * unit, color, TextAlignment.Center);
            else
                ScreenText.Draw(m.text, new Vector2(ox + m.x * unit, oy + m.y * unit), fontSmall * unit, color, TextAlignment.Right);
        }
        // The total's place is its label's bottom, while text is drawn from its top: one row lower.
        if (totalTextAlpha > 0f)
            ScreenText.Draw(totalText, new Vector2(ox, oy + (totalY - lineSpacing) * unit), fontSmall * 1.2f * unit, textColor.WithAlpha(Mathx.Clamp01(totalTextAlpha)), TextAlignment.Right);
    }

    /// <summary>The messages showing now, in pool order (tests and the debug view).</summary>
    public int ActiveTexts(List<string> into)
    {
        into.Clear();
        for (int i = 0; i < messageInstances.Count; i++)
            if (messageInstances[i].active) into.Add(messageInstances[i].text);
        return into.Count;
    }

    /// <summary>The chain total's text as last set.</summary>
    public string chainTotalLabel => totalText;
}

using Cinder.Engine.Scene;
using System.Text;

namespace Cinder.Engine.Widgets;

public enum UIInputValidation { None, Integer, Alphanumeric, Name }

/// <summary>
/// A text-entry field: touching it takes the keyboard; typed text, Backspace and Enter edit and
/// submit its value, shown in its label (or the default text while empty). While it has the
/// keyboard, Backspace edits instead of acting as the back key.
/// </summary>
public class UIInput : Component, IUITouchHandler
{
    private static UIInput? _selected;
    private readonly StringBuilder _value = new();
    private string? _cached = "";
    private float _blink;

    private UILabel? _label;
    private string _defaultText = "";

    public UILabel? Label { get => _label; set { _label = value; ShowValue(); } }

    /// <summary>Shown while the value is empty and the field does not have the keyboard.</summary>
    public string DefaultText { get => _defaultText; set { _defaultText = value ?? ""; ShowValue(); } }
    /// <summary>Characters kept at most (0: no limit).</summary>
    public int CharacterLimit { get; set; }
    public UIInputValidation Validation { get; set; }

    public event Action<string>? Changed;
    public event Action<string>? Submitted;

    /// <summary>The field that has the keyboard, or null.</summary>
    public static UIInput? Selected => _selected is { IsDestroyed: false } s ? s : null;

    public bool IsSelected
    {
        get => _selected == this;
        set
        {
            if (value == IsSelected) return;
            if (value)
            {
                _selected?.Deselect();
                _selected = this;
                Input.TextCaptured = true;
                _blink = 0;
            }
            else Deselect();
            ShowValue();
        }
    }

    public string Value
    {
        get => _cached ??= _value.ToString();
        set
        {
            string v = Filter(value ?? "");
            if (v == Value) return;
            _value.Clear().Append(v);
            _cached = null;
            ShowValue();
            Changed?.Invoke(Value);
        }
    }

    private void Deselect()
    {
        if (_selected != this) return;
        _selected = null;
        Input.TextCaptured = false;
        ShowValue();
    }

    private string Filter(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s) if (Accepts(c, sb.Length)) sb.Append(c);
        if (CharacterLimit > 0 && sb.Length > CharacterLimit) sb.Length = CharacterLimit;
        return sb.ToString();
    }

    private bool Accepts(char c, int position)
    {
        if (char.IsControl(c)) return false;
        return Validation switch
        {
            UIInputValidation.Integer => char.IsAsciiDigit(c) || (c == '-' && position == 0),
            UIInputValidation.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            UIInputValidation.Name => char.IsLetter(c) || c == ' ' || c == '\'',
            _ => c != '\u007f',
        };
    }

    private void ShowValue()
    {
        if (Label == null) return;
        var v = Value;
        if (IsSelected) Label.Text = EscapeTags(v) + (_blink % 1f < 0.5f ? "|" : "");
        else Label.Text = v.Length == 0 ? DefaultText : EscapeTags(v);
    }

    // Typed brackets must not turn into colour tags: a zero-width joiner after '[' breaks the tag.
    private string EscapeTags(string v) => Label is { SupportEncoding: true } && v.Contains('[') ? v.Replace("[", "[\u200B") : v;

    protected internal override void OnCreate()
    {
        if (GetComponent<UIBoxCollider>() == null) SceneObject.AddComponent<UIBoxCollider>();
        Label ??= GetComponentInChildren<UILabel>();
        ShowValue();
    }

    protected internal override void OnDisable() => Deselect();
    protected internal override void OnDestroy() => Deselect();

    protected internal override void OnUpdate()
    {
        if (!IsSelected) return;
        UITouch.Process(); // the touch of this frame decides first whether the field keeps the keyboard
        if (!IsSelected) return;
        if (Input.TouchDown && UITouch.LastHit != SceneObject) { Deselect(); return; }
        bool changed = false;
        var typed = Input.TypedText;
        foreach (char c in typed)
        {
            if (CharacterLimit > 0 && _value.Length >= CharacterLimit) break;
            if (!Accepts(c, _value.Length)) continue;
            _value.Append(c);
            changed = true;
        }
        if (Input.BackspacePressed && _value.Length > 0)
        {
            int cut = _value.Length >= 2 && char.IsLowSurrogate(_value[^1]) ? 2 : 1;
            _value.Length -= cut;
            changed = true;
        }
        if (changed) { _cached = null; Changed?.Invoke(Value); }
        float before = _blink;
        _blink += Time.UnscaledDeltaTime;
        if (changed || (int)(before * 2) != (int)(_blink * 2)) ShowValue();
        if (Input.EnterPressed)
        {
            var v = Value;
            Deselect();
            Submitted?.Invoke(v);
        }
    }

    void IUITouchHandler.OnTouchClick() => IsSelected = true;

    static UIInput() { EngineCore.ResetHooks += () => _selected = null; }
}

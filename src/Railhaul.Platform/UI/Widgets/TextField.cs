using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.UI;

/// <summary>A one-line text entry; it takes typing while focused and reports the text when editing ends.</summary>
public sealed class TextField : Selectable
{
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? string.Empty;
            if (CharacterLimit > 0 && v.Length > CharacterLimit)
            {
                v = v[..CharacterLimit];
            }

            if (v == _text)
            {
                return;
            }

            _text = v;
            if (Label is not null)
            {
                Label.Value = v;
            }

            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Longest text accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Text? Label { get; set; }

    public Text? Placeholder { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>True while typing goes into this field; a field reached by keyboard or pad starts editing on submit.</summary>
    public bool IsEditing => Game.Ui.Editing == this;

    internal override void OnPointerUp(Vector2 canvasPoint, bool inside)
    {
        if (inside && Interactable)
        {
            Game.Ui.Focus(this);
        }
    }

    internal override void OnSubmit()
    {
        if (Interactable)
        {
            Game.Ui.Focus(this);
        }
    }

    /// <summary>Typing arrives from the UI system while focused.</summary>
    internal void Type(ReadOnlySpan<char> typed, bool backspace, bool enter)
    {
        if (backspace && _text.Length > 0)
        {
            Text = _text[..^1];
        }

        if (!typed.IsEmpty)
        {
            var clean = new System.Text.StringBuilder(_text.Length + typed.Length).Append(_text);
            foreach (var c in typed)
            {
                if (!char.IsControl(c))
                {
                    clean.Append(c);
                }
            }

            Text = clean.ToString();
        }

        if (enter)
        {
            Game.Ui.EndEditing();
        }
    }

    internal void EndEdit() => OnEndEdit.Invoke(_text);

    protected internal override void LateUpdate()
    {
        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0 && !IsEditing;
        }
    }
}

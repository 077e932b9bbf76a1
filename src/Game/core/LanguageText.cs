using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// A label with one English and one Persian text. While it is on a canvas it shows the text of the
/// current language and follows every change of it, so a language switch needs no rebuilding.
/// </summary>
public class LanguageText : UiText
{
    private string mEnText;
    private string mFaText;
    private ILanguageSetting? mLanguage;

    public LanguageText(string EnText, string FaText)
    {
        mEnText = EnText ?? throw new ArgumentNullException(nameof(EnText));
        mFaText = FaText ?? throw new ArgumentNullException(nameof(FaText));
        Apply();
    }

    public string EnText => mEnText;

    public string FaText => mFaText;

    /// <summary>Sets both texts and shows the one of the current language.</summary>
    public void SetTexts(string EnText, string FaText)
    {
        mEnText = EnText ?? throw new ArgumentNullException(nameof(EnText));
        mFaText = FaText ?? throw new ArgumentNullException(nameof(FaText));
        Apply();
    }

    protected override void OnCanvasChanged(UiCanvas? previous)
    {
        if (mLanguage is not null)
        {
            mLanguage.OnLanguageChanged -= OnLanguageChanged;
            mLanguage = null;
        }

        if (Canvas is not null)
        {
            mLanguage = GameServices.Language;
            mLanguage.OnLanguageChanged += OnLanguageChanged;
            Apply();
        }
    }

    private void OnLanguageChanged(Language language) => Text = language == Language.Fa ? mFaText : mEnText;

    private void Apply() => Text = GameServices.IsPersian ? mFaText : mEnText;
}

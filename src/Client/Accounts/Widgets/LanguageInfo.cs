namespace Client.Accounts.Widgets;

/// <summary>One offered language: the name used without a translation, its locale code, and whether it reads right to left.</summary>
public sealed record LanguageInfo(string NameInDropdown, string LocaleIdentifier, bool EnableRTLEditor);

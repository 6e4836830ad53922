using Runtime.Audio;

namespace Client.Presentation.Localization;

/// <summary>One string-table entry (by key name and key id) in one locale, with its spoken clip.</summary>
internal sealed record AudioStringPair(string key, long keyId, string localeId, AudioClip? audioClip);

namespace Client.ProceduralMusic.Synth.Voices;

/// <summary>How a voice glides between pitches.</summary>
public enum PortamentoMode
{
    None = 0,
    Legato = 1,
    Portamento = 2,
}

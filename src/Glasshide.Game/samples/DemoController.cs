namespace Glasshide.Game.Samples;

/// <summary>
/// Shows one effect template at a time; two buttons step to the next or the previous one. Controls: the "next" and
/// "previous" buttons.
/// </summary>
public sealed class DemoController : Behaviour
{
    /// <summary>The effect templates to cycle through.</summary>
    public SceneObject[] m_Particles = Array.Empty<SceneObject>();

    /// <summary>The copy shown now, destroyed at the next press.</summary>
    public SceneObject? m_OldParticle;

    /// <summary>Index of the template shown now.</summary>
    public int m_Index;

    /// <summary>Button: 0 shows the next template, any other value the previous one (nothing shows before the first press, so "next" begins at template 1).</summary>
    public void ChangeParticle(int btnIndx)
    {
        if (btnIndx != 0)
        {
            if (m_Index == 0) m_Index = m_Particles.Length - 1;
            else m_Index -= 1;
        }
        if (btnIndx == 0)
        {
            if (m_Index == m_Particles.Length - 1) m_Index = 0;
            else m_Index += 1;
        }
        if (m_OldParticle != null) World.Destroy(m_OldParticle);
        m_OldParticle = World.Instantiate(m_Particles[m_Index]);
    }
}

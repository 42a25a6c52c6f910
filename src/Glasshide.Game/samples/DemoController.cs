namespace Glasshide.Game.Samples;

// DemoController: shows one effect template at a time; two buttons step to the next or the previous one.
// Controls: the "next" and "previous" buttons.
public sealed class DemoController : Behaviour
{
    public SceneObject[] m_Particles = Array.Empty<SceneObject>();
    public SceneObject? m_OldParticle;
    public int m_Index;

    /// <summary>Button entry: 0 shows the next template, any other value the previous one.</summary>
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

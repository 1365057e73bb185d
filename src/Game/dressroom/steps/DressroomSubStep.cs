using Blushbox.Engine;

/// <summary>One mini-game or one choice inside a step; its picture shows on the step's progress node while it runs.</summary>
public abstract class DressroomSubStep : BaseStep<DressroomSubStep>
{
    public Sprite? _thumbnail;

    public Sprite? Thumbnail { get => _thumbnail; set => _thumbnail = value; }
}

namespace Pipebloom.Engine.Audio;

/// <summary>One clip in a mix: where it starts, in seconds, and how loud it is put in.</summary>
public readonly record struct ClipPart(AudioClip Clip, float At = 0f, float Gain = 1f);
